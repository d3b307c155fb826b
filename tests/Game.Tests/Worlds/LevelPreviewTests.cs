/*
 * Checks the level preview cache through `LevelPreviews.Get`, and the pickers that display its
 * pictures. xUnit builds a new instance for each test case, so each one starts with its own
 * headless game, data folder and private copy of Classic level 7. The cache tests call `Get`
 * repeatedly, damaging the level file or the cached file in between, and judge the result by
 * `FromCache`, the pixels and the files in the preview folder. The last two tests use the
 * installed levels instead, one comparing pictures directly and one through running scenes.
 */
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Testing;
using Stuntfield.Worlds;

namespace Game.Tests.Worlds;

/// <summary>Level pictures: painted once into the data folder, reused, painted again when the level file changes
/// or the cached file is broken; both level pickers show them with the level's name.</summary>
public sealed class LevelPreviewTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the game is installed by the time
    /// `Application.dataPath` is read there. The null scene leaves the start to the picker test.
    /// </summary>
    readonly HeadlessGame game = new(null);
    /// <summary>
    /// A levels root apart from the installed one, so tests can rewrite a level file freely; the
    /// GUID keeps instances from sharing it.
    /// </summary>
    readonly string levels = Path.Combine(Path.GetTempPath(), "stuntfield-tests", "levels-" + Guid.NewGuid().ToString("N"));

    public LevelPreviewTests()
    {
        Directory.CreateDirectory(Path.Combine(levels, "classic"));
        File.Copy(Path.Combine(Application.dataPath, "levels", "classic", "07.json"), LevelFile);
    }

    public void Dispose()
    {
        game.Dispose();
        try { Directory.Delete(levels, true); } catch (IOException) { }
    }

    string LevelFile => Path.Combine(levels, "classic", "07.json");
    /// <summary>
    /// The pattern fixes only the set and level number, so a picture saved under a changed name
    /// still counts. Before the first picture the folder may not exist, which counts as no files.
    /// </summary>
    static string[] Cached() => Directory.Exists(LevelPreviews.Folder) ? Directory.GetFiles(LevelPreviews.Folder, "classic-07-*") : Array.Empty<string>();
    LevelPreview Get() => LevelPreviews.Get(levels, CareerSet.Classic, 7) ?? throw new Xunit.Sdk.XunitException("no preview");

    [Fact]
    public void ThePicture_IsPaintedOnce_ThenReadFromTheDataFolder()
    {
        var first = Get();
        Assert.False(first.FromCache);
        Assert.Equal("Splash Point", first.Name);
        var file = Assert.Single(Cached());
        var written = File.GetLastWriteTimeUtc(file);
        var bytes = File.ReadAllBytes(file);

        var second = Get();
        Assert.True(second.FromCache);
        Assert.Equal("Splash Point", second.Name);
        Assert.Equal(first.Picture!.rgba, second.Picture!.rgba);
        // Equal bytes alone would also pass after an identical repaint; the unchanged write time
        // shows that the second call left the file alone.
        Assert.Equal(written, File.GetLastWriteTimeUtc(Assert.Single(Cached())));
        Assert.Equal(bytes, File.ReadAllBytes(file));
    }

    [Fact]
    public void AChangedLevelFile_GetsANewPicture_AndTheOldOneGoes()
    {
        Get();
        var oldFile = Assert.Single(Cached());
        // Any edit of the file, however small, may change what the picture shows.
        var json = File.ReadAllText(LevelFile).Replace("\"name\": \"Splash Point\"", "\"name\": \"Splash Point II\"");
        // If the name were not spelled exactly as above, `Replace` would change nothing and the
        // next `Get` would come from the cache, failing the test.
        File.WriteAllText(LevelFile, json);

        var after = Get();
        Assert.False(after.FromCache);
        Assert.Equal("Splash Point II", after.Name);
        var newFile = Assert.Single(Cached());
        Assert.NotEqual(oldFile, newFile);
        Assert.False(File.Exists(oldFile));
        Assert.True(Get().FromCache);
    }

    public static TheoryData<string> BrokenFiles => new() { "garbage", "empty", "truncated", "wrong size" };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenCacheFile_IsIgnored_AndPaintedAgain(string damage)
    {
        var good = Get();
        var file = Assert.Single(Cached());
        var png = File.ReadAllBytes(file);
        // "wrong size" takes the default arm: a valid PNG of 4 by 4 pixels, so it decodes and only
        // its dimensions give it away. Any label added to `BrokenFiles` without an arm of its own
        // lands there too.
        byte[] broken = damage switch
        {
            "garbage" => System.Text.Encoding.ASCII.GetBytes("not a picture at all"),
            "empty" => Array.Empty<byte>(),
            "truncated" => png[..(png.Length / 2)],
            _ => PngCodec.Encode(new Color32[4 * 4], 4, 4),
        };
        File.WriteAllBytes(file, broken);

        var again = Get();
        Assert.False(again.FromCache);
        Assert.Equal(good.Picture!.rgba, again.Picture!.rgba);
        Assert.Equal(png, File.ReadAllBytes(Assert.Single(Cached())));
        Assert.True(Get().FromCache);
    }

    [Fact]
    public void ALevelFileThatCannotBeRead_GivesTheNameButNoPicture()
    {
        // Renaming the key keeps the JSON well formed, so the name can still be read while the
        // segments are missing.
        File.WriteAllText(LevelFile, File.ReadAllText(LevelFile).Replace("\"segments\"", "\"segmentz\""));
        var preview = Get();
        Assert.Null(preview.Picture);
        Assert.Equal("Splash Point", preview.Name);
        Assert.Empty(Cached());
    }

    [Fact]
    public void EachLevel_ShowsItsOwnPicture()
    {
        var root = Path.Combine(Application.dataPath, "levels");
        var pictures = Enumerable.Range(1, 8).Select(n => LevelPreviews.Get(root, CareerSet.Classic, n)!.Picture!.rgba).ToList();
        // Starting `j` at `i + 1` compares each pair once: 8 pictures make 28 comparisons.
        for (int i = 0; i < pictures.Count; i++)
            for (int j = i + 1; j < pictures.Count; j++)
                Assert.False(pictures[i].AsSpan().SequenceEqual(pictures[j]), $"levels {i + 1} and {j + 1} show the same picture");
        // Different worlds paint different backdrops behind the road.
        var rush = LevelPreviews.Get(root, CareerSet.Rush, 1)!.Picture!;
        var classic = LevelPreviews.Get(root, CareerSet.Classic, 1)!.Picture!;
        Assert.NotEqual(classic.GetPixel(2, 2), rush.GetPixel(2, 2));
    }

    public static TheoryData<string, int, string> Pickers => new()
    {
        // The "Level Selection" scene of the stored set, and the menu's panel of each set.
        { "Level Selection", 1, "First Flight" },
        { "Rush Levels", 32, "Green Light" },
        { "Gravity Levels", 41, "Moon Walk" },
    };

    [Theory]
    [MemberData(nameof(Pickers))]
    public void BothLevelPickers_ShowEachLevelsNameAndPicture(string picker, int button, string name)
    {
        // A panel's first word must be its mode's name: "Rush Levels" gives "Rush".
        string mode = picker == "Level Selection" ? ModeTable.Classic : picker.Split(' ')[0];
        game.Host.Use();
        CareerProgress.SelectMode(mode);
        if (picker == "Level Selection") game.Start("Level Selection");
        else
        {
            game.Start("1");
            var panel = game.Object(picker);
            // `Object` also finds inactive objects, so the panel is switched on directly rather
            // than through the menu's buttons.
            panel.SetActive(true);
        }
        game.RunFrames(30);
        var buttons = EngineObjectsNamed(button.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Other objects may share the number as their name, so the first one with a preview card
        // that is active on screen is taken.
        var card = buttons.Select(b => b.GetComponent<Stuntfield.Shell.LevelPreviewCard>()).First(c => c != null && c.gameObject.activeInHierarchy)!;
        Assert.Equal(name, card.levelName!.text);
        Assert.NotNull(card.picture!.sprite);
        Assert.Contains(name, game.Texts());
    }

    List<GameObject> EngineObjectsNamed(string name)
    {
        game.Host.Use();
        return game.Host.Runtime.AllObjects(true).Where(o => o.name == name).ToList();
    }
}
