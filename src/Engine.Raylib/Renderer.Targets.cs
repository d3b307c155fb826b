namespace Stuntfield.Engine.Raylib;

internal sealed partial class Renderer
{
    /// <summary>The device texture a camera drew <paramref name="target"/> into; false until one has.</summary>
    internal bool TryGetTargetTexture(RenderTexture target, out Raylib_cs.Texture2D texture)
    {
        texture = targets.TryGetValue(target, out var t) ? t.Texture : default;
        return texture.Id != 0;
    }
}
