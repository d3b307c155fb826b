/*
 * Shortly after start, clones giftBox_ under each child slot, using the slot's index both for the
 * saved "collected" flag and for the gift's name.
 */
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Shell;

namespace Stuntfield.Content.Course;

/// <summary>Places a gift on each of its child slots whose gift has not been taken yet.</summary>
public sealed class GiftBOx : Behaviour
{
    public const float PlaceDelay = 0.5f;

    public GameObject? giftBox_;

    protected override void Start() => Invoke(nameof(InitBoxes), PlaceDelay);

    public void InitBoxes()
    {
        if (giftBox_ == null) return;
        for (int i = 0; i < transform.childCount; i++)
        {
            // A flag never saved reads as 0, so the gift is placed.
            if (PlayerPrefs.GetInt(PrefKeys.IsGiftCollected(i), 0) == 1) continue;
            var slot = transform.GetChild(i);
            var gift = Instantiate(giftBox_, slot);
            gift.transform.localPosition = Vector3.Zero;
            // Reordering the slots would match saved flags to different gifts.
            gift.name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            gift.SetActive(true);
        }
    }
}
