using System.Numerics;
using Stuntfield.Achievements;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.Scenes;

/// <summary>The "Achievement ready" card of a level's HUD: a trophy, the heading and the task's text.</summary>
public static class AchievementToastUi
{
    static readonly Color CardColour = new(0.05f, 0.08f, 0.18f, 0.9f);
    public static readonly Vector2 Size = new(540, 96);

    public static AchievementToast Build(UiNode parent)
    {
        AchievementToast? toast = null;
        // Low in the middle, between the driving controls: the top of the screen holds the timers, counters and
        // the gift card of the missions.
        parent.Box("Achievement Toast", UiAnchor.Bottom, Size, new Vector2(0, 36), with: root =>
        {
            toast = root.gameObject.AddComponent<AchievementToast>();
            root.Panel("Toast Card", UiAnchor.Stretch, Vector2.Zero, null, CardColour, 24f, content: card => card
                .Image("Stripe", UiAnchor.StretchLeft, new Vector2(12, -24), new Vector2(14, 0), ShellTheme.Accent, radius: 6f)
                .Image("Trophy", UiAnchor.Left, new Vector2(60, 60), new Vector2(40, 0), ShellTheme.Accent, ShellArt.Trophy)
                .Text(AchievementToast.Heading.ToUpperInvariant(), UiAnchor.TopLeft, new Vector2(Size.X - 132, 40), new Vector2(116, -8), 32, ShellTheme.Accent,
                    TextAnchor.MiddleLeft, UiFonts.Title, "Toast Heading")
                .Text("", UiAnchor.BottomLeft, new Vector2(Size.X - 132, 40), new Vector2(116, 10), 26, Color.white, TextAnchor.MiddleLeft, name: "Toast Task",
                    with: t =>
                    {
                        toast!.taskText = t;
                        t.resizeTextForBestFit = true;
                        t.resizeTextMinSize = 16;
                        t.resizeTextMaxSize = 26;
                    }),
                with: card =>
                {
                    toast!.card = card.gameObject;
                    card.gameObject.SetActive(false);
                });
        });
        return toast!;
    }
}
