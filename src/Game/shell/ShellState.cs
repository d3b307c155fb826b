using Stuntfield.Engine;
namespace Stuntfield.Shell;

/// <summary>The menu state that the game shares through static members (page number, menu instance), kept per
/// running game so that games side by side (tests) never see each other's pages.</summary>
internal sealed class ShellState
{
    public int menuOrder = 1;
    public MainMenu? mainMenu;

    public static ShellState Current
    {
        get
        {
            var r = Runtime.Current;
            var s = r.GetService<ShellState>();
            if (s == null) { s = new ShellState(); r.SetService(s); }
            return s;
        }
    }
}
