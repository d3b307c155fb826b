using Stuntfield.Career;
using Stuntfield.Engine.UI;
using Stuntfield.Scenes;
using Stuntfield.Shell;
using Stuntfield.Testing;

namespace Game.Tests.Controls;

/// <summary>What the keyboard and pad players' tests share: the screens that wait for a press, and stepping the
/// focus mark to a control.</summary>
internal static class FocusRing
{
    /// <summary>A game on "the main menu", in a level whose pause panel is tried ("the pause panel"), or in a timed
    /// level's goal card ("the goal card of a timed level").</summary>
    internal static HeadlessGame OpenAt(string where) => where == "the main menu"
        ? HeadlessGame.At(BuildList.MainMenu, null, (PrefKeys.ConsentPopUp, 2))
        : HeadlessGame.Career(where == "the pause panel" ? ModeTable.Classic : ModeTable.Rush, where == "the pause panel" ? 2 : 33);

    /// <summary>Steps the mark until it is on the control of that name; the names it passed on the way.</summary>
    internal static List<string> StepTo(HeadlessGame game, string name, Action<HeadlessGame> step, string stepper)
    {
        var passed = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            step(game);
            game.Host.Use();
            var at = EventSystem.keyboardFocus?.gameObject.name ?? "(none)";
            if (at == name) return passed;
            passed.Add(at);
        }
        throw new Xunit.Sdk.XunitException($"{stepper} never reached \"{name}\"; it went over {string.Join(", ", passed.Distinct())}");
    }
}
