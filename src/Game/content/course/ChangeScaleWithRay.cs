/*
 * Sizes the beam once at start by casting a ray upwards, then widens it along X over about a
 * second while its height stays fixed.
 */
using System.Collections;
using System.Numerics;
using Stuntfield.Engine;

namespace Stuntfield.Content.Course;

/// <summary>A checkpoint's light beam: reaches up to the ceiling above it (or 250 units) and widens once.</summary>
public sealed class ChangeScaleWithRay : Behaviour
{
    public const float MaxHeight = 250f;
    public float ScaleToSet = MaxHeight;
    public float initscale = 0.1f, finalScale = 1f;

    protected override void Start()
    {
        ScaleToSet = MaxHeight;
        // A miss keeps the 250 set above.
        if (Physics.Raycast(transform.position, Vector3.UnitY, out var hit, MaxHeight)) ScaleToSet = hit.distance;
        var s = transform.localScale;
        transform.localScale = new Vector3(s.X, ScaleToSet, s.Z);
        StartCoroutine(Widen());
    }

    IEnumerator Widen()
    {
        yield return null;
        // t counts seconds, so halfway, at 0.5, the default X scale is 0.55.
        for (float t = 0f; t <= 1f; t += Time.deltaTime)
        {
            var s = transform.localScale;
            transform.localScale = new Vector3(Mathf.Lerp(initscale, finalScale, t), s.Y, s.Z);
            yield return null;
        }
    }
}
