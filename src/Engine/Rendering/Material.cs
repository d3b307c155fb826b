using System.Numerics;

namespace Stuntfield.Engine;

/// <summary>Which of the renderer's shaders draws a material.</summary>
public enum MaterialKind { Lit, Unlit, Transparent, Water, Sky }

/// <summary>How a renderer's surface is drawn: shader kind, colour, texture and named parameters.</summary>
/// <remarks>Named parameters ("_WaveScale", "_WaveOffset", "WaveSpeed", ...) are free-form: the water shader reads
/// the wave ones, components may keep their own. "_MainTex" addresses the main texture's offset and scale.</remarks>
public sealed class Material
{
    public const string MainTex = "_MainTex";
    public const int GeometryQueue = 2000, TransparentQueue = 3000;

    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    int? renderQueueOverride;

    public string name;
    public MaterialKind kind;
    public Color color = Color.white;
    public Texture? mainTexture;
    public Vector2 mainTextureOffset;
    public Vector2 mainTextureScale = Vector2.One;
    public Color emission = Color.black;
    /// <summary>Both faces drawn (leaves, flags, the inside of a loop).</summary>
    public bool doubleSided;
    /// <summary>Raised on every change that the backend may cache (not needed for plain fields).</summary>
    public int version { get; private set; }

    public Material(MaterialKind kind = MaterialKind.Lit, string name = "Material")
    {
        this.kind = kind;
        this.name = name;
    }
    public Material(string name, MaterialKind kind, Color color) : this(kind, name) { this.color = color; }

    /// <summary>A copy of another material, parameters included (the instance a renderer makes of its shared one).</summary>
    public Material(Material source)
    {
        name = source.name;
        kind = source.kind;
        color = source.color;
        mainTexture = source.mainTexture;
        mainTextureOffset = source.mainTextureOffset;
        mainTextureScale = source.mainTextureScale;
        emission = source.emission;
        doubleSided = source.doubleSided;
        renderQueueOverride = source.renderQueueOverride;
        foreach (var p in source.floats) floats[p.Key] = p.Value;
        foreach (var p in source.vectors) vectors[p.Key] = p.Value;
        foreach (var p in source.textures) textures[p.Key] = p.Value;
    }

    /// <summary>Drawn blended, after the opaque geometry: a transparent kind, a see-through colour, or a queue set
    /// to the transparent range (an unlit sign whose texture has clear corners).</summary>
    public bool isTransparent => renderQueue >= TransparentQueue;
    /// <summary>Draw order: geometry (2000) before transparent (3000), back-to-front inside the transparent queue.</summary>
    public int renderQueue
    {
        get => renderQueueOverride ?? (kind is MaterialKind.Transparent or MaterialKind.Water || color.a < 0.999f && kind != MaterialKind.Sky ? TransparentQueue : GeometryQueue);
        set => renderQueueOverride = value;
    }

    public bool HasProperty(string property) =>
        floats.ContainsKey(property) || vectors.ContainsKey(property) || textures.ContainsKey(property) || property is MainTex or "_Color";

    public void SetFloat(string property, float value) { floats[property] = value; version++; }
    public float GetFloat(string property) => floats.TryGetValue(property, out var v) ? v : 0f;
    public void SetInt(string property, int value) => SetFloat(property, value);
    public int GetInt(string property) => (int)GetFloat(property);

    public void SetVector(string property, Vector4 value) { vectors[property] = value; version++; }
    public Vector4 GetVector(string property) => vectors.TryGetValue(property, out var v) ? v : Vector4.Zero;

    public void SetColor(string property, Color value)
    {
        if (property == "_Color") color = value;
        else if (property == "_EmissionColor") emission = value;
        else SetVector(property, value);
    }
    public Color GetColor(string property) => property switch
    {
        "_Color" => color,
        "_EmissionColor" => emission,
        _ => GetVector(property),
    };

    public void SetTexture(string property, Texture? texture)
    {
        if (property == MainTex) mainTexture = texture; else textures[property] = texture;
        version++;
    }
    public Texture? GetTexture(string property) => property == MainTex ? mainTexture : textures.TryGetValue(property, out var t) ? t : null;

    public void SetTextureOffset(string property, Vector2 offset)
    {
        if (property == MainTex) mainTextureOffset = offset; else SetVector(property + "_ST_Offset", new Vector4(offset, 0, 0));
    }
    public Vector2 GetTextureOffset(string property)
    {
        if (property == MainTex) return mainTextureOffset;
        var v = GetVector(property + "_ST_Offset");
        return new Vector2(v.X, v.Y);
    }
    public void SetTextureScale(string property, Vector2 scale)
    {
        if (property == MainTex) mainTextureScale = scale; else SetVector(property + "_ST_Scale", new Vector4(scale, 0, 0));
    }
    public Vector2 GetTextureScale(string property)
    {
        if (property == MainTex) return mainTextureScale;
        var v = GetVector(property + "_ST_Scale");
        return vectors.ContainsKey(property + "_ST_Scale") ? new Vector2(v.X, v.Y) : Vector2.One;
    }

    public override string ToString() => name;
}
