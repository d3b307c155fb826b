namespace Game.Tests.Services;

/// <summary>The tests that download from a loopback remote-settings server wait on real time for its answers: they
/// run on their own, after the others, so a busy test run cannot starve the downloads they wait for.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RemoteSettingsCollection
{
    public const string Name = "Remote settings server";
}
