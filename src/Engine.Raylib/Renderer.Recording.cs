using System.Numerics;
using RlMesh = Raylib_cs.Mesh;

namespace Stuntfield.Engine.Raylib;

/// <summary>What the renderer submitted for one frame, with every value it computed, so a plain loop can submit the
/// same work again without the engine (the bench's render anchor).</summary>
internal sealed class FrameRecording
{
    /// <summary>The per-camera values a scene program takes.</summary>
    internal struct CameraValues
    {
        public Vector3 sunDir, sunColor, ambientSky, ambientGround, camPos, horizon;
        public Vector4 fogColor, fogParams, shadowParams;
        public Matrix4x4 lightVP;
        public float time;
        public uint shadowTexture;
    }

    internal struct Draw
    {
        public ShaderProgram program;
        public RlMesh[] chunks;
        public Matrix4x4 mvp, model, inverse;
        public Vector4 uvST, color, emission, waveOffset;
        public float waveScale;
        public uint texture;
        public bool twoSided, water;
        /// <summary>The drawn object's name, for the bench's listings.</summary>
        public string name;
    }

    internal struct Caster { public RlMesh[] chunks; public Matrix4x4 mvp; }

    internal sealed class ShadowPass
    {
        public ShadowMap map = null!;
        public bool clear;
        /// <summary>Set when the pass starts from the static casters' wide map: the square copied out of it.</summary>
        public ShadowMap? blitFrom;
        public int blitX, blitY;
        public readonly List<Caster> casters = new();
        /// <summary>The flushes handed to the driver while the casters were drawn, each as the count of casters before it.</summary>
        public readonly List<int> flushes = new();
    }

    internal sealed class CameraPass
    {
        public uint framebuffer;
        public int width, height;
        public bool clear;
        public Vector4 clearColour;
        public readonly List<ShadowPass> shadows = new();
        public readonly Dictionary<ShaderProgram, CameraValues> values = new();
        public readonly List<Draw> opaque = new(), transparent = new();
        /// <summary>The flushes handed to the driver, each as the count of opaque draws before it (0: after the shadows).</summary>
        public readonly List<int> flushes = new();
        public Draw? sky;
        public Vector3 skyZenith, skyHorizon, skyGround;
        public float sunSize, skyStars;
        public Vector4 skyPlanet;
        public Vector3 skyPlanetColour;
    }

    public readonly List<CameraPass> cameras = new();
    /// <summary>The full-screen pass that put the off-screen frame on the window: none, blur or smoothing.</summary>
    public enum Post { None, RadialBlur, Smooth }
    public Post post;
    public float blurIntensity;
    public Vector2 blurCentre;
    public uint postTarget;
    public int postWidth, postHeight;
    /// <summary>Whether the window flushed the finished scene before drawing its UI.</summary>
    public bool flushedBeforeUi;
    /// <summary>The UI drawn over the frame (empty when the window drew none).</summary>
    public readonly UiRecording ui = new();

    /// <summary>The cameras drawn into their own textures (the city's map) during the frame's update, before the
    /// window's cameras.</summary>
    public readonly List<CameraPass> textureCameras = new();
    internal int windowPassesEnd;

    /// <summary>Drops the last frame's passes and keeps the texture passes drawn since.</summary>
    internal void StartWindowPasses()
    {
        textureCameras.Clear();
        for (int i = windowPassesEnd; i < cameras.Count; i++) textureCameras.Add(cameras[i]);
        cameras.Clear();
        windowPassesEnd = 0;
    }

    internal CameraPass? current;
    internal ShadowPass? shadow;
}
