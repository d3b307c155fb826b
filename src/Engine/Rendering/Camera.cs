using System.Numerics;

namespace Stuntfield.Engine;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>A perspective view of the scene into the window or a <see cref="RenderTexture"/>.</summary>
/// <remarks>Screen points are in pixels with the origin at the bottom-left; z is the distance in front of the camera.
/// Matrices use System.Numerics' row-vector layout; the projection maps depth to OpenGL's −1..1.</remarks>
public sealed class Camera : Behaviour, IRegistrySlot
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    public RenderTexture? targetTexture;
    /// <summary>Cameras draw in ascending depth; a higher one draws over a lower one.</summary>
    public float depth;
    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int cullingMask = -1;

    int registrySlot = -1;
    int IRegistrySlot.RegistrySlot { get => registrySlot; set => registrySlot = value; }

    /// <summary>The enabled camera tagged "MainCamera" (the first one enabled), or null.</summary>
    public static Camera? main
    {
        get
        {
            var list = RenderRegistry.Current.cameras.Items;
            Camera? best = null;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.CompareTag("MainCamera") && (best == null || c.enableOrder < best.enableOrder)) best = c;
            }
            return best;
        }
    }
    public static Camera[] allCameras => RenderRegistry.Current.cameras.Items.ToArray();
    public static int allCamerasCount => RenderRegistry.Current.cameras.Items.Count;

    static long enableCounter;
    internal long enableOrder;

    public int pixelWidth => targetTexture?.width ?? Screen.width;
    public int pixelHeight => targetTexture?.height ?? Screen.height;
    public float aspect => pixelWidth / (float)Math.Max(1, pixelHeight);

    /// <summary>Effective far plane: the camera's, shortened by the quality level's draw distance.</summary>
    public float effectiveFarClip => MathF.Max(nearClipPlane + 1f, farClipPlane * QualitySettings.current.drawDistanceScale);

    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var m = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    public Matrix4x4 projectionMatrix => Perspective(fieldOfView, aspect, nearClipPlane, effectiveFarClip);

    /// <summary>Left-handed perspective (+Z into the screen) with OpenGL's clip depth of −w..w.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * Mathf.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    public Matrix4x4 viewProjectionMatrix => worldToCameraMatrix * projectionMatrix;

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(v, 1f), projectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        return new Vector3((clip.X / w * 0.5f + 0.5f) * pixelWidth, (clip.Y / w * 0.5f + 0.5f) * pixelHeight, v.Z);
    }
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / pixelWidth, s.Y / pixelHeight, s.Z);
    }

    /// <summary>The world point at screen pixel (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var dir = ViewDirection(screen.X, screen.Y);
        return transform.position + TransformRotation(dir) * screen.Z;
    }
    public Vector3 ViewportToWorldPoint(Vector3 vp) => ScreenToWorldPoint(new Vector3(vp.X * pixelWidth, vp.Y * pixelHeight, vp.Z));

    public Ray ScreenPointToRay(Vector3 screen) => new(transform.position, TransformRotation(ViewDirection(screen.X, screen.Y)));
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));
    public Ray ViewportPointToRay(Vector3 vp) => ScreenPointToRay(new Vector3(vp.X * pixelWidth, vp.Y * pixelHeight, 0f));

    /// <summary>Camera-space direction through a pixel, scaled so its z is 1.</summary>
    Vector3 ViewDirection(float px, float py)
    {
        float tanY = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        float nx = px / pixelWidth * 2f - 1f, ny = py / pixelHeight * 2f - 1f;
        return new Vector3(nx * tanY * aspect, ny * tanY, 1f);
    }
    Vector3 TransformRotation(Vector3 v) => Vector3.Transform(v, transform.rotation);

    /// <summary>Draws this camera into its <see cref="targetTexture"/> as part of the coming frame's drawing instead
    /// of now: the window's renderer submits it while the frame's shadow map is being shaded, a wait on a software
    /// rasteriser. It shows the scene as the frame draws it, and the target is ready before the interface samples it.
    /// Without a device, or without a target, it is drawn now.</summary>
    /// <param name="shadows">False: drawn without the sun's shadows, whatever the light asks for.</param>
    public void RenderWithFrame(bool shadows = true)
    {
        if (targetTexture != null && RenderDevice.Current is { } device) { device.RenderCameraWithFrame(this, shadows); return; }
        Render();
    }

    /// <summary>Draws this camera now into <see cref="targetTexture"/> (the window when none).</summary>
    public void Render()
    {
        var device = RenderDevice.Current;
        if (device != null) { device.RenderCamera(this); return; }
        // No device (headless): the target holds the clear colour so reads stay meaningful.
        if (targetTexture != null)
        {
            // The same target every time (a minimap draws every other frame): reuse its pixels.
            int n = targetTexture.width * targetTexture.height;
            var px = targetTexture.cpuPixels is { } held && held.Length == n ? held : new Color32[n];
            Array.Fill(px, (Color32)(clearFlags == CameraClearFlags.SolidColor ? backgroundColor : RenderSettings.ambientLight));
            targetTexture.cpuPixels = px;
        }
    }

    protected internal override void OnEnable()
    {
        enableOrder = Interlocked.Increment(ref enableCounter);
        RenderRegistry.Current.cameras.Add(this);
    }
    protected internal override void OnDisable() => RenderRegistry.Current.cameras.Remove(this);
    protected internal override void OnCloned() => registrySlot = -1;
}

/// <summary>Frustum planes and box tests for culling.</summary>
public static class GeometryUtility
{
    /// <summary>Six planes (left, right, bottom, top, near, far) of a view-projection matrix, normals pointing in.</summary>
    public static void CalculateFrustumPlanes(in Matrix4x4 viewProjection, Span<Plane> planes)
    {
        var m = viewProjection;
        // Clip = v * M: each clip component is a column of M.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Make(c4 + c1); planes[1] = Make(c4 - c1);
        planes[2] = Make(c4 + c2); planes[3] = Make(c4 - c2);
        planes[4] = Make(c4 + c3); planes[5] = Make(c4 - c3);
    }
    public static Plane[] CalculateFrustumPlanes(Camera camera)
    {
        var p = new Plane[6];
        CalculateFrustumPlanes(camera.viewProjectionMatrix, p);
        return p;
    }
    static Plane Make(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));

    /// <summary>False only when the box lies wholly outside one plane (conservative).</summary>
    public static bool TestPlanesAABB(ReadOnlySpan<Plane> planes, in Bounds b)
    {
        for (int i = 0; i < planes.Length; i++)
        {
            var p = planes[i];
            var n = p.Normal;
            float r = b.extents.X * MathF.Abs(n.X) + b.extents.Y * MathF.Abs(n.Y) + b.extents.Z * MathF.Abs(n.Z);
            if (Vector3.Dot(n, b.center) + p.D < -r) return false;
        }
        return true;
    }
}
