using Stuntfield.Engine;

namespace Stuntfield.Scenes;

/// <summary>The "HDRStudioCubeMap" reflection: a bright studio with soft light panels overhead and a grey floor.</summary>
public static class StudioCubeMap
{
    public const int Size = 64;

    public static Cubemap Create()
    {
        var cube = new Cubemap(Size) { name = "HDRStudioCubeMap" };
        var top = Color.FromBytes(250, 250, 255);
        var horizon = Color.FromBytes(196, 206, 222);
        var floor = Color.FromBytes(96, 100, 110);
        for (int f = 0; f < 6; f++)
        {
            var face = cube.faces[f];
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                {
                    float v = y / (float)(Size - 1); // 0 bottom, 1 top of the face
                    Color c = f switch
                    {
                        2 => Panel(x, y) ? Color.white : top,   // +Y: the ceiling with light panels
                        3 => floor,                              // −Y: the floor
                        _ => v > 0.5f ? Color.Lerp(horizon, top, (v - 0.5f) * 2f) : Color.Lerp(floor, horizon, v * 2f),
                    };
                    face.SetPixel(x, y, c);
                }
            face.Apply();
        }
        cube.Apply();
        return cube;
    }

    static bool Panel(int x, int y) => (x / 16) % 2 == 0 && (y / 16) % 2 == 0 && x % 16 > 2 && y % 16 > 2;
}
