/*
 * Checks how the server address is chosen from the command line or the environment, and that the
 * resulting configuration is registered under the name the library loads.
 */
using Stuntfield.Engine;
using Stuntfield.Kivra;
using Xunit;

namespace Kivra.Tests;

public class ServerAddressTests
{
    /// <summary>
    /// A null or blank command line falls through to the environment. One that is present but
    /// unusable does not: the javascript row ends with no server although the environment holds a
    /// good address.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:1234", "http://127.0.0.1:9999", "http://127.0.0.1:1234/wp-content/AppsList.txt")]
    [InlineData(null, "http://127.0.0.1:9999/", "http://127.0.0.1:9999/wp-content/AppsList.txt")]
    [InlineData("  ", "http://127.0.0.1:9999", "http://127.0.0.1:9999/wp-content/AppsList.txt")]
    [InlineData(null, null, "")]
    [InlineData("file:///etc", null, "")]
    [InlineData("javascript:alert(1)", "http://127.0.0.1:9999", "")]
    public void Configure_CommandLineThenEnvironment_RegistersTheLibrarysConfiguration(string? commandLine, string? environment, string expectedAppsList)
    {
        // The variable belongs to the whole process, so the old value is kept and put back in the
        // finally block even when an assert fails.
        var before = Environment.GetEnvironmentVariable(KivraServerAddress.EnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(KivraServerAddress.EnvironmentVariable, environment);
            using var run = new KivraRun(null);
            var data = KivraServerAddress.Configure("Stuntfield", commandLine);
            Assert.Same(data, Resources.Load<Kivra_Settings_Data>("Kivra_Settings"));
            Assert.Equal("Stuntfield", data.gameName);
            Assert.Equal(expectedAppsList, data.urlllApps);
            Assert.Equal(expectedAppsList != "", data.HasServer);
        }
        finally
        {
            Environment.SetEnvironmentVariable(KivraServerAddress.EnvironmentVariable, before);
        }
    }
}
