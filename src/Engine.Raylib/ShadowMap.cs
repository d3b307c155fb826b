using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Stuntfield.Engine.Raylib;

/// <summary>The sun's depth map: an orthographic view along the sun around the camera's area of interest.</summary>
internal sealed class ShadowMap : IDisposable
{
    public RenderTexture2D target;
    public int size;
    public Matrix4x4 lightViewProjection;
    public float texel;
    /// <summary>The fitted square's centre in light space, in whole texels of <see cref="worldTexel"/> (X, Y), and
    /// the light-space depth the view is centred on.</summary>
    public int centreX, centreY;
    public float depthCentre;
    public float worldTexel;
    public Vector3 direction;

    public void Ensure(int wanted)
    {
        if (size == wanted && target.Id != 0) return;
        Dispose();
        size = wanted;
        worldTexel = 0f; // a new target holds nothing yet
        target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(target.Id);
        target.Depth = new Raylib_cs.Texture2D
        {
            Id = Rlgl.LoadTextureDepth(size, size, false), Width = size, Height = size, Mipmaps = 1,
            Format = (PixelFormat)19, // raylib's depth texture format; only the id and size matter here
        };
        // BeginTextureMode sets its viewport from the colour texture's size, which this target does not have.
        target.Texture = new Raylib_cs.Texture2D { Id = 0, Width = size, Height = size };
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(target.Id)) Debug.LogWarning("Shadow map framebuffer is incomplete; shadows are off");
        Rlgl.DisableFramebuffer();
        // Clamp to the border so samples outside read "lit".
        Rlgl.TextureParameters(target.Depth.Id, 0x2802 /* WRAP_S */, 0x812F /* CLAMP_TO_EDGE */);
        Rlgl.TextureParameters(target.Depth.Id, 0x2803 /* WRAP_T */, 0x812F);
    }

    /// <summary>Fits the light's view around <paramref name="focus"/> with a square of <paramref name="extent"/> metres,
    /// snapped to whole texels so the edges do not crawl as the camera moves.</summary>
    /// <remarks>With <paramref name="depthCentre"/> the view's depth is centred there instead of on the focus, so
    /// two fits on the same texel grid give equal depths and differ by a whole number of texels.</remarks>
    public void Fit(Vector3 sunDirection, Vector3 focus, float extent, float? depthCentre = null)
    {
        var dir = VectorUtil.SafeNormalize(sunDirection);
        if (dir == Vector3.Zero) dir = -Vector3.UnitY;
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rot = VectorUtil.LookRotation(dir, up);
        var toLight = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rot));
        var f = Vector3.Transform(focus, toLight);
        texel = extent / size;
        worldTexel = texel;
        direction = dir;
        centreX = (int)MathF.Floor(f.X / texel);
        centreY = (int)MathF.Floor(f.Y / texel);
        f.X = centreX * texel;
        f.Y = centreY * texel;
        f.Z = depthCentre ?? f.Z;
        this.depthCentre = f.Z;
        float depthRange = 400f;
        // View: rotate into light space, then put the snapped focus at the centre, depth from −range/2.
        var view = toLight * Matrix4x4.CreateTranslation(-f.X, -f.Y, -f.Z + depthRange * 0.5f);
        float half = extent * 0.5f;
        var ortho = new Matrix4x4(
            1f / half, 0, 0, 0,
            0, 1f / half, 0, 0,
            0, 0, 2f / depthRange, 0,
            0, 0, -1f, 1);
        lightViewProjection = view * ortho;
        texel = 1f / size;
    }

    public void Dispose()
    {
        if (target.Id == 0) return;
        Rlgl.UnloadTexture(target.Depth.Id);
        Rlgl.UnloadFramebuffer(target.Id);
        target = default;
    }
}
