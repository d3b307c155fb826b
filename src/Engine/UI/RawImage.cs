namespace Stuntfield.Engine.UI;

/// <summary>Shows what a camera drew into a <see cref="RenderTexture"/>, optionally with rounded corners (a disc
/// when the radius is half the smaller side).</summary>
public sealed class RawImage : Graphic
{
    public RenderTexture? texture;
    /// <summary>The part of the texture shown, 0..1 with the origin at the bottom-left, as texture rows are stored.</summary>
    public UiRect uvRect = new(0, 0, 1, 1);
    /// <summary>Rounded corners in canvas units; 0 for square.</summary>
    public float cornerRadius;

    internal override void Populate(UiDrawList list, UiRect screen, float scale, float groupAlpha)
    {
        if (texture == null || screen.width <= 0 || screen.height <= 0) return;
        var c = DrawColor(groupAlpha);
        if (c.a <= 0f) return;
        list.Add(new UiDrawCommand
        {
            kind = UiDrawKind.RenderTexture, rect = screen, color = c, renderTexture = texture,
            // Draw commands take v down like every other picture.
            uv = new UiRect(uvRect.x, 1f - uvRect.y - uvRect.height, uvRect.width, uvRect.height),
            cornerRadius = Math.Clamp(cornerRadius * scale, 0f, Math.Min(screen.width, screen.height) * 0.5f),
            source = gameObject,
        });
    }
}
