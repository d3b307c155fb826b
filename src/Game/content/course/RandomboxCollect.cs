using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Shell;
using Stuntfield.LevelPlay;

namespace Stuntfield.Content.Course;

/// <summary>A spinning crystal gift: pays its gems once, for good, and celebrates with a short overlay.</summary>
public sealed class RandomboxCollect : Behaviour
{
    public const string CelebrationName = "GiftBoxCanvas";
    public const float CelebrationTime = 1.3f;

    public bool isTriggered;
    public int rewardCash = 1;
    public float smooth = 90f;

    protected override void Update() => transform.Rotate(new Vector3(0f, 0f, smooth * Time.deltaTime));

    protected override void OnTriggerEnter(Collider other)
    {
        if (isTriggered || !TrackSignals.IsCar(other)) return;
        isTriggered = true;
        int slot = int.TryParse(gameObject.name, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : -1;
        // One pick-up, one commit: the gems and the slot's mark are saved together or not at all.
        PlayerPrefs.Batch(() =>
        {
            PrefKeys.AddInt(PrefKeys.Gems, rewardCash);
            if (slot >= 0) PlayerPrefs.SetInt(PrefKeys.IsGiftCollected(slot), 1);
            PrefKeys.AddStatistic(PrefKeys.CollectCrystal, 1f);
        });
        Destroy(gameObject);
        if (Resources.Load<GameObject>(CelebrationName) is { } overlay)
        {
            var shown = Instantiate(overlay);
            shown.SetActive(true);
            Destroy(shown, CelebrationTime);
        }
    }
}
