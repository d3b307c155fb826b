using Stuntfield.Engine;
namespace Stuntfield.Content.Course;

/// <summary>Steps through the countdown's children as each child's animation switches its text off, then starts the race.</summary>
public sealed class CountDownTimer : Behaviour
{
    public HeadToHeadRace? h2h;
    int counter;
    bool done;

    protected override void Start()
    {
        h2h ??= FindObjectOfType<HeadToHeadRace>();
        counter = 0;
        Show(0);
    }

    protected override void Update()
    {
        if (done) return;
        int n = transform.childCount;
        if (counter >= n)
        {
            done = true;
            if (h2h == null) return;
            h2h.missionState += 10;
            h2h.Manager();
            return;
        }
        var text = transform.GetChild(counter).GetComponent<Engine.UI.Text>();
        if (text == null || !text.enabled)
        {
            counter++;
            Show(Math.Min(counter, n - 1));
        }
    }

    void Show(int i)
    {
        if (i < transform.childCount) transform.GetChild(i).gameObject.SetActive(true);
    }
}

/// <summary>A countdown step's own animation ends by calling <see cref="Hide"/>, which switches its text off.</summary>
public sealed class CountDownStep : Behaviour
{
    public void Hide()
    {
        if (GetComponent<Engine.UI.Text>() is { } t) t.enabled = false;
        gameObject.SetActive(false);
    }
}
