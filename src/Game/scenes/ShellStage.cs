/*
 * Builds the sky, sun, camera and solid objects from which a scene is put together. Sky and Sun
 * also write to the global RenderSettings, so a later call replaces what an earlier one set there.
 * The methods are independent of each other and return what they made, so the caller can adjust it
 * further.
 */
using System.Numerics;
using Stuntfield.Engine;

namespace Stuntfield.Scenes;

/// <summary>The 3D pieces the shell's scenes set up the same way: sky, sun, camera and plain solid objects.</summary>
public static class ShellStage
{
    public static Material Sky(string name, Color top, Color horizon)
    {
        var sky = new Material(MaterialKind.Sky, name) { color = top };
        sky.SetColor("_HorizonColor", horizon);
        sky.SetColor("_GroundColor", Color.FromBytes(170, 180, 190));
        sky.SetFloat("_SunSize", 0.04f);
        RenderSettings.skybox = sky;
        // The ambient light is fixed and does not follow the colours passed in.
        RenderSettings.ambientLight = new Color(0.6f, 0.64f, 0.72f);
        return sky;
    }

    /// <summary>The scene's sun, named so the shadow settings find it.</summary>
    public static Light Sun(Vector3 euler)
    {
        var sun = new GameObject(Settings.Sun.Name);
        sun.transform.rotation = VectorUtil.Euler(euler);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.96f, 0.9f);
        light.shadows = LightShadows.Soft;
        light.shadowStrength = 0.7f;
        RenderSettings.sun = light;
        return light;
    }

    /// <summary>The main camera with the listener; <paramref name="music"/> names the clip of its music source.</summary>
    public static GameObject Camera(Vector3 position, Vector3 lookAt, string? music = null)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = position;
        // The position must be set first, because the viewing direction is worked out from it.
        cam.transform.LookAt(lookAt);
        cam.AddComponent<Camera>().fieldOfView = 55f;
        cam.AddComponent<AudioListener>();
        // The source gets its clip and loops, but is not started here; without a name the camera
        // has no source.
        if (music != null)
        {
            var source = cam.AddComponent<AudioSource>();
            source.clip = Resources.Load<AudioClip>(music);
            source.loop = true;
        }
        return cam;
    }

    public static GameObject Solid(string name, Mesh mesh, Material material, Vector3 position, Vector3? euler = null, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        // The position is relative to the parent when there is one, and in world space otherwise.
        // The angles are local in both cases, which is the same as world for an object without a
        // parent.
        if (parent != null) go.transform.localPosition = position; else go.transform.position = position;
        if (euler is { } e) go.transform.localEulerAngles = e;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    public static Material Paint(string name, Color color) => new(MaterialKind.Lit, name) { color = color };
}
