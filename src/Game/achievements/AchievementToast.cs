using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.Achievements;

/// <summary>Tells the player during play when a task of the current tier becomes collectable: a card with
/// "Achievement ready" and the task's text, shown for a few seconds, one task at a time.</summary>
public sealed class AchievementToast : Behaviour
{
    public const string Heading = "Achievement ready";
    public const float ShowSeconds = 3.5f;
    /// <summary>How often the counters are looked at; their writers are all over the game.</summary>
    public const float CheckEvery = 0.5f;

    public GameObject? card;
    public Text? taskText;

    /// <summary>Slots already collectable or done when play began (or announced since): no toast for them.</summary>
    readonly bool[] known = new bool[AchievementTable.SlotsPerTier];
    readonly Queue<string> waiting = new();
    float shownFor;

    public bool Showing => card != null && card.activeSelf;

    protected override void Start()
    {
        for (int s = 0; s < known.Length; s++) known[s] = AchievementProgress.IsDone(s) || AchievementProgress.Reached(AchievementProgress.Current(s));
        card?.SetActive(false);
        InvokeRepeating(nameof(Check), CheckEvery, CheckEvery);
    }

    public void Check()
    {
        for (int s = 0; s < known.Length; s++)
        {
            if (known[s] || !AchievementProgress.Collectable(s)) continue;
            known[s] = true;
            waiting.Enqueue(AchievementProgress.Current(s).statement_.Trim());
        }
    }

    protected override void Update()
    {
        if (Showing)
        {
            shownFor += Time.deltaTime;
            if (shownFor >= ShowSeconds) card!.SetActive(false);
            return;
        }
        if (waiting.Count == 0 || card == null) return;
        if (taskText != null) taskText.text = waiting.Dequeue();
        shownFor = 0f;
        card.SetActive(true);
    }
}
