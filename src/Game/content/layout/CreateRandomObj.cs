using System.Numerics;
using Stuntfield.Engine;

namespace Stuntfield.Content.Layout;

/// <summary>Drops an instance of a template at a random point of a box, a second after it is created and then every
/// <see cref="delay_"/> seconds, for as long as it exists. The template is expected to remove its own instances.</summary>
public sealed class CreateRandomObj : Behaviour
{
    public const float FirstDrop = 1f;
    /// <summary>Two opposite corners of the box.</summary>
    public Vector3[] pos_ = new Vector3[2];
    public GameObject? Obj_;
    public float delay_ = 2f;
    public int created;

    protected override void Start() => InvokeRepeating(nameof(Drop), FirstDrop, MathF.Max(0.01f, delay_));

    public void Drop()
    {
        if (Obj_ == null || pos_.Length < 2) return;
        var a = pos_[0];
        var b = pos_[1];
        var at = new Vector3(Between(a.X, b.X), Between(a.Y, b.Y), Between(a.Z, b.Z));
        var go = Instantiate(Obj_, at, transform.rotation);
        go.SetActive(true);
        created++;
    }

    static float Between(float a, float b) => MathF.Min(a, b) + (float)System.Random.Shared.NextDouble() * MathF.Abs(b - a);
}

/// <summary>Removes its object a while after it appears (the crates the park's spawner drops).</summary>
public sealed class RemoveAfter : Behaviour
{
    public float seconds = 12f;

    protected override void Start() => Destroy(gameObject, seconds);
}
