using Stuntfield.Controls;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Engine.Vehicles;
using Stuntfield.Shell;

namespace Stuntfield.Hud;

/// <summary>A fresh player's first level: short cards on driving, boost, jumps, repair and reset, each naming the
/// controls of the device the player drives with, where the start card was once it has gone. They never hold the car; each moves on when the player does what
/// it says, on NEXT (or Enter), or after a while; SKIP ends them. Shown once per player.</summary>
public sealed class FirstRunGuide : Behaviour
{
    /// <summary>A card stays at least this long before driving moves it on, and at most this long.</summary>
    public const float MinSeconds = 2.5f, MaxSeconds = 9f;
    /// <summary>Speed (m/s) at which the drive card counts as done.</summary>
    public const float DrivenSpeed = 6f;

    public GameObject? card;
    public Text? title, body, step;
    /// <summary>Shows the cards when the level is the first one and the player has not seen them.</summary>
    public bool firstLevel;
    /// <summary>False where the car cannot be put back (no reset card then).</summary>
    public bool withReset = true;
    /// <summary>Seconds of play before the first card: the level's start card has the place until then.</summary>
    public float delay;

    readonly List<Card> cards = new();
    int index = -1;
    float shownFor;
    ControlDevice filledFor;

    public int current => index;
    public bool showing => index >= 0 && index < cards.Count;
    public IReadOnlyList<string> titles => cards.ConvertAll(c => c.title);

    sealed record Card(string title, Func<ControlDevice, string> text, Func<bool>? done = null);

    protected override void Start()
    {
        if (!firstLevel || PlayerPrefs.GetInt(PrefKeys.FirstRunGuideShown, 0) == 1)
        {
            card?.SetActive(false);
            enabled = false;
            return;
        }
        cards.AddRange(Cards());
        PlayerPrefs.SetInt(PrefKeys.FirstRunGuideShown, 1);
        card?.SetActive(false);
    }

    IEnumerable<Card> Cards()
    {
        static string K(GuideAction a, ControlDevice d) => ControlsGuide.DescribeOrScreen(a, d);
        yield return new Card("DRIVE", d => $"{Cap(K(GuideAction.Accelerate, d))} to drive, {K(GuideAction.Brake, d)} to brake and reverse, {K(GuideAction.Steer, d)} to steer.",
            () => Car()?.GetComponent<VehicleController>() is { } vp && MathF.Abs(vp.speed) > DrivenSpeed);
        yield return new Card("BOOST", d => $"{Cap(K(GuideAction.Boost, d))} fires the nitro. The bar under your speed shows what is left; it fills again as you drive.",
            () => Car()?.GetComponentInChildren<VehicleEngine>() is { boosting: true });
        yield return new Card("JUMP", _ => "Hit the ramps fast to fly over the gaps: boost on the run-up and keep straight to land on your wheels.");
        yield return new Card("REPAIR", d => $"Crashed or on your roof? {Cap(K(GuideAction.Repair, d))} mends the car and sets it back on its wheels.");
        if (withReset)
            yield return new Card("RESET", d => $"Stuck against a wall or off the road? {Cap(K(GuideAction.ResetCar, d))} puts the car back on the road.");
    }

    static string Cap(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    GameObject? carCache;
    GameObject? Car() => carCache != null && !carCache.IsDestroyed ? carCache : carCache = GameObject.FindWithTag("Car");

    protected override void Update()
    {
        if (index < 0 && cards.Count > 0)
        {
            delay -= Time.deltaTime;
            if (delay <= 0f) Show(0);
            return;
        }
        if (!showing) return;
        if (ActiveDevice.Current != filledFor) Fill();
        // Game time: a pause or the help card holds the card with the level.
        shownFor += Time.deltaTime;
        if (card != null ? EventSystem.EnterTakenBy(card) : Input.GetKeyDown(Key.Enter)) { Next(); return; }
        var c = cards[index];
        if (shownFor >= MaxSeconds || shownFor >= MinSeconds && c.done != null && c.done()) Next();
    }

    protected override void OnDestroy()
    {
        if (showing) EventSystem.TakeEnter(null);
    }

    /// <summary>The next card, or the end after the last one.</summary>
    public void Next() => Show(index + 1);

    /// <summary>Ends the cards at once.</summary>
    public void Skip() => Show(cards.Count);

    void Show(int i)
    {
        index = Math.Min(i, cards.Count);
        shownFor = 0f;
        card?.SetActive(showing);
        // While up the card has Enter, so a focus mark left on a HUD control is not pressed as well.
        EventSystem.TakeEnter(showing ? card : null);
        if (showing) Fill();
    }

    void Fill()
    {
        if (!showing) return;
        var device = filledFor = ActiveDevice.Current;
        var c = cards[index];
        if (title != null) title.text = c.title;
        if (body != null) body.text = c.text(device);
        if (step != null) step.text = $"{index + 1} / {cards.Count}" + (device == ControlDevice.Keyboard ? "   ·   Enter: next" : "");
    }
}
