/*
 * Times whole frames of a test host filled with many copies of one behaviour, then single writes
 * and reads of a SQLite preference store. Run gets each host from NewHost, already started and a
 * few frames in, and passes its RunFrame to Measure for time and then for allocation. One host is
 * disposed before the next is built.
 */
using System.Collections;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Testing;

namespace Stuntfield.Bench;

/// <summary>Frame cost of the engine core: idle behaviours, coroutines and timed calls, prefs latency.</summary>
public static class CoreBench
{
    sealed class Idle : Behaviour
    {
        public int ticks;
        protected internal override void Update() => ticks++;
    }

    sealed class Waiter : Behaviour
    {
        public int resumes, calls;
        protected internal override void Start()
        {
            StartCoroutine(Loop());
            // The interval is far shorter than a frame: at 1/60 s, about 16 intervals of 1 ms
            // elapse per frame.
            InvokeRepeating(nameof(Tick), 0f, 0.001f);
        }
        IEnumerator Loop() { while (true) { resumes++; yield return null; } }
        void Tick() => calls++;
    }

    static GameHost NewHost(int count, Func<GameObject, Behaviour> add)
    {
        var host = TestHost.Create();
        SceneManager.SetBuildList(new[]
        {
            new SceneDefinition(0, "bench", () => { for (int i = 0; i < count; i++) add(new GameObject("o" + i)); }),
        });
        host.Start("0");
        // Start callbacks run here, outside the measured frames.
        host.RunFrames(5);
        return host;
    }

    public static void Run()
    {
        using (var host = NewHost(10_000, go => go.AddComponent<Idle>()))
        {
            Measure.Print("idle_behaviours_10000_frame", Measure.MillisecondsPer(200, 2000, () => host.RunFrame(1f / 60f)), "ms");
            Measure.Print("idle_behaviours_10000_alloc_per_frame", Measure.BytesPer(200, 2000, () => host.RunFrame(1f / 60f)), "bytes");
        }
        using (var host = NewHost(1_000, go => go.AddComponent<Waiter>()))
        {
            Measure.Print("coroutines_and_invokes_1000_frame", Measure.MillisecondsPer(200, 2000, () => host.RunFrame(1f / 60f)), "ms");
            Measure.Print("coroutines_and_invokes_1000_alloc_per_frame", Measure.BytesPer(200, 2000, () => host.RunFrame(1f / 60f)), "bytes");
        }
        // The process id keeps benches running at the same time out of each other's folder.
        var dir = Path.Combine(Path.GetTempPath(), "stuntfield-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            using var store = SqlitePreferenceStore.OpenInFolder(dir);
            int i = 0;
            // i++ gives each write a new value; times 1000 turns milliseconds into microseconds,
            // so 0.02 prints as 20.
            Measure.Print("prefs_sqlite_write", Measure.MillisecondsPer(50, 2000, () => store.Set("Coins", PrefValue.Of(i++))) * 1000, "us");
            Measure.Print("prefs_sqlite_read", Measure.MillisecondsPer(1000, 200_000, () => store.TryGet("Coins", out _)) * 1000, "us");
        }
        finally
        {
            // Pooled connections can hold the database file open after the store is disposed,
            // which would block the delete on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
