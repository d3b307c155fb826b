using System.Globalization;
using Stuntfield.Engine;
using Stuntfield.Launch;

namespace Stuntfield.Cameras;

/// <summary>High-resolution screenshots of its camera: "k" writes a picture six times the window's size.</summary>
public sealed class screenshots_ : Behaviour
{
    public const int Scale = 6;
    public int resWidth, resHeight;
    public bool takescreenshot, takeHiResShot;

    protected override void Awake()
    {
        resWidth = Screen.width * Scale;
        resHeight = Screen.height * Scale;
    }

    public static string ScreenShotName(int width, int height) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/screen_{1}x{2}_{3}.png", Application.persistentDataPath, width, height,
            SystemClock.LocalNow().ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture));

    public void TakeHiResShot() => takeHiResShot = true;

    /// <summary>The picture's size: the requested one, scaled down as a whole when a side passes the texture limit,
    /// so a large window's shot keeps the window's shape.</summary>
    public static (int width, int height) ShotSize(int width, int height, int maxSide)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width <= maxSide && height <= maxSide) return (width, height);
        double scale = Math.Min((double)maxSide / width, (double)maxSide / height);
        return (Math.Clamp((int)Math.Round(width * scale), 1, maxSide), Math.Clamp((int)Math.Round(height * scale), 1, maxSide));
    }

    protected override void LateUpdate()
    {
        takeHiResShot |= Input.GetKeyDown(Key.K);
        if (!takeHiResShot && !takescreenshot) return;
        takescreenshot = false;
        takeHiResShot = false;
        // Without a window there is nothing to draw with: the request is dropped.
        if (GameSetup.Options.Headless) return;
        var camera = GetComponent<Camera>();
        if (camera == null) return;
        var (w, h) = ShotSize(resWidth, resHeight, Texture2D.MaxLoadSide);
        var rt = new RenderTexture(w, h, 24);
        camera.targetTexture = rt;
        var shot = new Texture2D(w, h);
        try
        {
            camera.Render();
            RenderTexture.active = rt;
            shot.ReadPixels(new RectInt(0, 0, w, h), 0, 0);
        }
        finally
        {
            camera.targetTexture = null;
            RenderTexture.active = null;
            rt.Release();
        }
        string path = ScreenShotName(w, h);
        File.WriteAllBytes(path, shot.EncodeToPNG());
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Took screenshot to: {0}", path));
    }
}
