/*
 * Builds the breakable features of a track, choosing by the feature's kind which objects,
 * colliders and bodies to create. Models, colliders and rigid bodies are set up here, while the
 * breaking itself is left to the component added to each object. Everything hangs under the
 * context's Moving object, and a kind without a case builds nothing.
 */
using System.Globalization;
using System.Numerics;
using Stuntfield.Content;
using Stuntfield.Content.Breakables;
using Stuntfield.Content.Props;
using Stuntfield.Engine;

namespace Stuntfield.Tracks;

public static partial class TrackBuilder
{
    static void Breakable(Context ctx, FeaturePlacement p, string name, int number)
    {
        var f = p.Feature;
        var pose = p.Pose;
        var m = ctx.M;
        switch (f.Kind)
        {
            case "BreakableObject":
            {
                // Named by its number so a destruction course can count the targets in order.
                var go = Marker(ctx.Moving, number.ToString(CultureInfo.InvariantCulture), pose);
                var size = new Vector3(2.2f, 2.2f, 2.2f);
                // The box is raised by half its height, 1.1 m, so that it stands on the marker;
                // the collider's centre below uses the same shift. Even numbers are glass and odd
                // ones crates, and the fragment colour repeats that test, so change both together.
                var model = AddModel(go, MeshBuilder.Box(size, Color.white, new Vector3(0f, size.Y / 2f, 0f)), number % 2 == 0 ? m.Glass : m.Crate);
                model.name = "Model";
                go.AddComponent<BoxCollider>().Do(b => { b.size = size; b.center = new Vector3(0f, size.Y / 2f, 0f); });
                go.AddComponent<Rigidbody>().mass = 20f;
                var audio = go.AddComponent<AudioSource>();
                audio.clip = Resources.Load<AudioClip>(TrackSignals.GlassBreak);
                audio.playOnAwake = false;
                var b = go.AddComponent<BreakableObject>();
                b.fragments = PropTemplates.Fragments(size, number % 2 == 0 ? Color.Hex("#A8DADC") : Color.Hex("#C68B59"));
                break;
            }
            case "BrickBreak":
            {
                var wall = Marker(ctx.Moving, name, pose);
                var wallBreak = wall.AddComponent<BrickBreak>();
                int count = Math.Clamp(f.Count ?? 8, 1, 40);
                // Rounds a third of the count up, which keeps the wall to three rows at most: 8
                // bricks give 3 columns, and the last brick (i = 7) lands in column 1, row 2.
                int columns = Math.Max(1, (count + 2) / 3), rows = (count + columns - 1) / columns;
                var brick = new Vector3(1.2f, 0.7f, 0.6f);
                var bodies = new List<Rigidbody>();
                for (int i = 0; i < count; i++)
                {
                    int col = i % columns, row = i / columns;
                    var b = Box(wall, "Brick", brick, m.Brick, brick.Y * (row + 0.5f));
                    // Centres the row on the marker with 0.05 m between bricks: three columns sit
                    // at -1.25, 0 and 1.25.
                    b.transform.localPosition += new Vector3((col - (columns - 1) / 2f) * (brick.X + 0.05f), 0f, 0f);
                    b.GetComponent<BoxCollider>()!.isTrigger = true;
                    var rb = b.AddComponent<Rigidbody>();
                    rb.mass = 3f;
                    // A kinematic body ignores gravity, so the bricks hold their places in the
                    // wall while this is set.
                    rb.isKinematic = true;
                    bodies.Add(rb);
                    b.AddComponent<BrickBreak>();
                }
                _ = rows;
                // Only the wall's own component receives the list of bodies; those on the bricks
                // do not.
                wallBreak.breakableRB = bodies.ToArray();
                break;
            }
            case "DestoryPoles":
                foreach (var item in p.Items)
                {
                    var pole = new GameObject("Pole");
                    pole.transform.SetParent(ctx.Moving.transform, false);
                    // Half the pole's 3.2 m height, so its foot rests on the item's position.
                    pole.transform.SetPositionAndRotation(item.Position + item.Up * 1.6f, item.Rotation);
                    AddModel(pole, MeshBuilder.Box(new Vector3(0.35f, 3.2f, 0.35f), Color.white), m.Pole);
                    pole.AddComponent<BoxCollider>().size = new Vector3(0.35f, 3.2f, 0.35f);
                    var rb = pole.AddComponent<Rigidbody>();
                    // Keeps the pole upright and in place although its body is not kinematic.
                    rb.constraints = RigidbodyConstraints.FreezeAll;
                    pole.AddComponent<DestoryPoles>();
                }
                break;
            case "DestroyObjafterCollision":
            {
                var go = Marker(ctx.Moving, name, pose);
                // Lifts the centre by half the 1.4 m height, since the capsule collider is centred
                // on the object.
                go.transform.position += pose.Up * 0.7f;
                AddModel(go, MeshBuilder.Cylinder(0.6f, 1.4f, 12, Color.white), m.TrapAccent);
                go.AddComponent<CapsuleCollider>().Do(c => { c.radius = 0.6f; c.height = 1.4f; });
                go.AddComponent<Rigidbody>().mass = 15f;
                go.AddComponent<DestroyObjafterCollision>();
                break;
            }
        }
    }

    /// <summary>
    /// Lets a newly added component be configured in the same statement, without a local variable
    /// in the shared switch.
    /// </summary>
    static void Do<T>(this T c, Action<T> a) => a(c);
}
