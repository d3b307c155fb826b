using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Stuntfield.Engine.Raylib;

/// <summary>Screen-space passes: the scene is drawn into an off-screen target, then blurred or smoothed onto the window.</summary>
internal sealed class PostEffects : IDisposable
{
    RenderTexture2D scene;

    public RenderTexture2D SceneTarget(int width, int height)
    {
        if (scene.Id == 0 || scene.Texture.Width != width || scene.Texture.Height != height)
        {
            if (scene.Id != 0) RL.UnloadRenderTexture(scene);
            scene = RL.LoadRenderTexture(width, height);
            RL.SetTextureFilter(scene.Texture, TextureFilter.Bilinear);
            RL.SetTextureWrap(scene.Texture, TextureWrap.Clamp);
        }
        return scene;
    }

    /// <summary>Draws the off-screen scene to the current target through the radial blur.</summary>
    public unsafe void DrawRadialBlur(ShaderProgram blur, float intensity, Vector2 center)
    {
        RL.BeginShaderMode(blur.shader);
        RL.SetShaderValue(blur.shader, blur.center, center, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(blur.shader, blur.intensity, intensity, ShaderUniformDataType.Float);
        // Render textures are stored bottom-up: a negative source height flips them upright.
        RL.DrawTextureRec(scene.Texture, new Rectangle(0, 0, scene.Texture.Width, -scene.Texture.Height), Vector2.Zero, Raylib_cs.Color.White);
        RL.EndShaderMode();
    }

    /// <summary>Draws the off-screen scene to the current target with its stair-stepped edges smoothed.</summary>
    public void DrawSmoothed(ShaderProgram fxaa)
    {
        RL.BeginShaderMode(fxaa.shader);
        RL.SetShaderValue(fxaa.shader, fxaa.texelSize, new Vector2(1f / scene.Texture.Width, 1f / scene.Texture.Height), ShaderUniformDataType.Vec2);
        RL.DrawTextureRec(scene.Texture, new Rectangle(0, 0, scene.Texture.Width, -scene.Texture.Height), Vector2.Zero, Raylib_cs.Color.White);
        RL.EndShaderMode();
    }

    public void Dispose()
    {
        if (scene.Id != 0) RL.UnloadRenderTexture(scene);
        scene = default;
    }
}
