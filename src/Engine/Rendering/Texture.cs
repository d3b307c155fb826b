namespace Stuntfield.Engine;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>Base of every picture the renderer can sample.</summary>
public abstract class Texture
{
    public string name = "";
    public int width { get; protected set; }
    public int height { get; protected set; }
    public FilterMode filterMode = FilterMode.Bilinear;
    public TextureWrapMode wrapMode = TextureWrapMode.Repeat;
    /// <summary>Raised whenever the pixels change on the CPU side, so the backend re-uploads.</summary>
    public int version { get; protected set; }
    public override string ToString() => name;
}

/// <summary>An RGBA32 picture kept on the CPU, row 0 at the bottom (as textures are addressed).</summary>
public sealed class Texture2D : Texture
{
    /// <summary>The largest side <see cref="LoadImage"/> accepts, so a hostile file cannot ask for gigabytes.</summary>
    public const int MaxLoadSide = 8192;

    Color32[] pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0 || (long)width * height > (long)MaxLoadSide * MaxLoadSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} is not allowed");
        this.width = width; this.height = height;
        pixels = new Color32[width * height];
        version = 1;
    }

    /// <summary>Direct access to the texels (row-major, bottom row first); call <see cref="Apply"/> after editing.</summary>
    public Color32[] RawPixels => pixels;

    public Color GetPixel(int x, int y)
    {
        x = wrapMode == TextureWrapMode.Repeat ? Wrap(x, width) : Math.Clamp(x, 0, width - 1);
        y = wrapMode == TextureWrapMode.Repeat ? Wrap(y, height) : Math.Clamp(y, 0, height - 1);
        return pixels[y * width + x];
    }
    public Color32 GetPixel32(int x, int y) => GetPixel(x, y);
    /// <summary>Bilinear sample at normalised coordinates.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float x = u * width - 0.5f, y = v * height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        var top = Color.LerpUnclamped(GetPixel(x0, y0), GetPixel(x0 + 1, y0), fx);
        var bottom = Color.LerpUnclamped(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), fx);
        return Color.LerpUnclamped(top, bottom, fy);
    }
    static int Wrap(int v, int n) { v %= n; return v < 0 ? v + n : v; }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        pixels[y * width + x] = c;
    }
    public void SetPixel32(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        pixels[y * width + x] = c;
    }
    public Color[] GetPixels() { var r = new Color[pixels.Length]; for (int i = 0; i < r.Length; i++) r[i] = pixels[i]; return r; }
    public Color32[] GetPixels32() => (Color32[])pixels.Clone();
    public void SetPixels(Color[] colors)
    {
        if (colors.Length != pixels.Length) throw new ArgumentException($"expected {pixels.Length} colours, got {colors.Length}");
        for (int i = 0; i < pixels.Length; i++) pixels[i] = colors[i];
    }
    public void SetPixels32(Color32[] colors)
    {
        if (colors.Length != pixels.Length) throw new ArgumentException($"expected {pixels.Length} colours, got {colors.Length}");
        Array.Copy(colors, pixels, pixels.Length);
    }
    public void Fill(Color c) => Array.Fill(pixels, (Color32)c);

    /// <summary>Marks the CPU pixels as changed so the renderer uploads them.</summary>
    public void Apply() => version++;

    public void Reinitialize(int w, int h)
    {
        if (w <= 0 || h <= 0 || w > MaxLoadSide || h > MaxLoadSide) throw new ArgumentOutOfRangeException(nameof(w));
        width = w; height = h; pixels = new Color32[w * h]; version++;
    }

    /// <summary>Copies a rectangle of the active render target into this texture at (destX, destY).</summary>
    /// <remarks>Reads <see cref="RenderTexture.active"/>; with no target active it reads the window. Headless, the
    /// target's last rendered pixels are read (none until something drew into it).</remarks>
    public void ReadPixels(RectInt source, int destX, int destY)
    {
        var rt = RenderTexture.active;
        var device = RenderDevice.Current;
        Color32[]? src = null;
        int sw = 0, sh = 0;
        if (device != null) src = device.ReadPixels(rt, out sw, out sh);
        else if (rt?.cpuPixels != null) { src = rt.cpuPixels; sw = rt.width; sh = rt.height; }
        if (src == null) return;
        for (int y = 0; y < source.height; y++)
            for (int x = 0; x < source.width; x++)
            {
                int sx = source.x + x, sy = source.y + y, dx = destX + x, dy = destY + y;
                if ((uint)sx >= (uint)sw || (uint)sy >= (uint)sh || (uint)dx >= (uint)width || (uint)dy >= (uint)height) continue;
                pixels[dy * width + dx] = src[sy * sw + sx];
            }
    }

    public byte[] EncodeToPNG() => PngCodec.Encode(pixels, width, height);

    /// <summary>Replaces this texture with a PNG picture; false (texture unchanged) when the bytes are not a PNG
    /// this decoder reads or the picture is larger than <see cref="MaxLoadSide"/>.</summary>
    public bool LoadImage(byte[] data)
    {
        if (!PngCodec.TryDecode(data, MaxLoadSide, out var px, out int w, out int h, out _)) return false;
        width = w; height = h; pixels = px; version++;
        return true;
    }
}

/// <summary>An integer rectangle (origin bottom-left).</summary>
public readonly record struct RectInt(int x, int y, int width, int height);

/// <summary>An off-screen target a camera can render into.</summary>
public sealed class RenderTexture : Texture
{
    public int depth { get; }
    /// <summary>Pixels last read back from the device, or written by a headless renderer.</summary>
    internal Color32[]? cpuPixels;
    internal bool released;

    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384)
            throw new ArgumentOutOfRangeException(nameof(width), $"render target size {width}x{height} is not allowed");
        this.width = width; this.height = height; this.depth = depth;
        version = 1;
    }

    /// <summary>The target that <see cref="Texture2D.ReadPixels"/> reads, per game; null means the window.</summary>
    public static RenderTexture? active
    {
        get => RenderRegistry.Current.activeTarget;
        set => RenderRegistry.Current.activeTarget = value;
    }

    /// <summary>Frees the device memory; the object can be drawn into again later.</summary>
    public void Release() { released = true; RenderDevice.Current?.Release(this); }
    public bool IsCreated() => !released;
}

/// <summary>Six square faces (+X, −X, +Y, −Y, +Z, −Z) used as a reflection source.</summary>
public sealed class Cubemap : Texture
{
    public readonly Texture2D[] faces = new Texture2D[6];
    public Cubemap(int size)
    {
        width = height = size;
        for (int i = 0; i < 6; i++) faces[i] = new Texture2D(size, size);
        version = 1;
    }
    public void Apply() => version++;
}
