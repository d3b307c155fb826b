using System.Globalization;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.Achievements;

/// <summary>The count of collectable tasks on the menu's achievements button, so a reward waiting is seen from the
/// main page.</summary>
public sealed class AchievementBadge : Behaviour
{
    /// <summary>Seconds between looks at the counters while the main page is shown (the like button writes one).</summary>
    public const float RefreshEvery = 1f;

    public GameObject? badge;
    public Text? countText;

    public int Count { get; private set; }

    protected override void OnEnable()
    {
        Refresh();
        InvokeRepeating(nameof(Refresh), RefreshEvery, RefreshEvery);
    }

    protected override void OnDisable() => CancelInvoke(nameof(Refresh));

    public void Refresh()
    {
        int n = 0;
        for (int s = 0; s < AchievementTable.SlotsPerTier; s++) if (AchievementProgress.Collectable(s)) n++;
        Count = n;
        if (countText != null) countText.text = n.ToString(CultureInfo.InvariantCulture);
        badge?.SetActive(n > 0);
    }
}
