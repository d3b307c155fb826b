/*
 * Plays each destruction mission with the autopilot, once per camera view, and tests on every
 * polled step whether the lens lies in a box around the car's meshes. LocalBox builds that box in
 * the car's own frame, and the test brings the lens into the same frame, so the car may turn or
 * tumble freely. Courses supplies the missions as indices into MissionCatalogue.Rows.
 */
using System.Numerics;
using Game.Tests.FreeRoam;
using Stuntfield.Engine;
using Stuntfield.FreeRoam;
using Stuntfield.Shell;

namespace Game.Tests.Cameras;

/// <summary>The level camera never comes into the car's own body, however the car meets loose things: the
/// autopilot ploughs through each destruction course in the city while every frame checks the lens.</summary>
public class LensOutsideCarTests
{
    /// <summary>The car's drawn box in its own frame.</summary>
    static Bounds LocalBox(GameObject car)
    {
        var toLocal = car.transform.worldToLocalMatrix;
        Bounds box = default;
        bool any = false;
        foreach (var r in car.GetComponentsInChildren<MeshRenderer>())
        {
            var mesh = r.meshFilter?.sharedMesh;
            if (mesh == null) continue;
            // Vectors multiply from the left here, so the product reads left to right: mesh to
            // world, then world to car.
            var b = mesh.bounds.Transformed(r.transform.localToWorldMatrix * toLocal);
            // The first mesh replaces the default box; encapsulating into it would stretch the
            // result to the car's origin.
            if (!any) { box = b; any = true; } else box.Encapsulate(b);
        }
        return box;
    }

    public static TheoryData<int, int> Courses()
    {
        var data = new TheoryData<int, int>();
        for (int m = 0; m < MissionCatalogue.Rows.Length; m++)
            if (MissionCatalogue.Rows[m].Kind == CourseKind.Destruction)
                foreach (int view in new[] { 1, 2 }) data.Add(m, view);
        return data;
    }

    /// <summary>Views: 1 "CLASSIC" (the orbit camera), 2 "STUNTS" (the trailing camera).</summary>
    [Theory]
    [MemberData(nameof(Courses))]
    public void SmashingTheCrates_NeverPutsTheLensInsideTheCar(int mission, int view)
    {
        using var run = new MissionRun(() =>
        {
            PlayerPrefs.SetInt(PrefKeys.TierNo, 10);
            PlayerPrefs.SetInt(PrefKeys.CamOption, view);
        }, autopilot: true, mission: mission);
        var pilot = run.Pilot!;
        pilot.startAtZone = true;
        pilot.stopAfterResult = true;
        var car = run.Car;
        // Measured once before the run, so parts that shift relative to the car later do not
        // change it.
        var box = LocalBox(car);
        var lens = GameObject.FindWithTag("MainCamera")!.transform;
        var inside = new List<string>();
        int frame = 0, running = 0;
        bool done = run.host.RunUntil(() =>
        {
            frame++;
            // Counts steps in the Running phase, so a pilot that reaches Done without playing the
            // course fails the test.
            if (pilot.phase == MissionAutopilot.Phase.Running) running++;
            var local = Vector3.Transform(lens.position, car.transform.worldToLocalMatrix);
            // Hits are collected, not asserted here, so the failure can give the total and the
            // first ten.
            if (box.Contains(local)) inside.Add($"frame {frame} ({pilot.phase}): lens at {local} in the car's frame");
            return pilot.phase == MissionAutopilot.Phase.Done;
        }, 150f);
        Assert.True(done && running > 0, $"mission {mission}: the autopilot did not play it through (phase {pilot.phase})");
        Assert.True(inside.Count == 0, $"mission {mission}, view {view}: the lens was inside the car ({box.min}..{box.max}) on {inside.Count} frames:\n"
            + string.Join("\n", inside.Take(10)));
    }
}
