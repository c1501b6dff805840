namespace Ricochet.Desktop.Tests;

/// <summary>The program starts its start-up services once a run, keyed from the environment, recording only where the run keeps data.</summary>
public sealed class StartupServicesTests
{
    private static readonly string Key = string.Concat(Enumerable.Repeat("pX4_kW-9zQ", 9))[..86];

    [Theory]
    // With no profile the run keeps nothing, even for a player who opted in; with one it records there.
    [InlineData(false)]
    [InlineData(true)]
    public void AHeadlessRun_StartsTheServicesOnce_NeverShowsTheKey_AndRecordsOnlyInAFolderItKeeps(bool withProfile)
    {
        using var root = new TempFolder("services");
        string data = Path.Combine(root["data"], "ricochet");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(root["home"]);
        Directory.CreateDirectory(root["profile"]);
        const string optIn = "{\"analytics\": true}";
        File.WriteAllText(Path.Combine(data, "services.json"), optIn);
        File.WriteAllText(Path.Combine(root["profile"], "services.json"), optIn);

        string[] args = withProfile
            ? ["headless", "--frames", "5", "--profile", root["profile"]]
            : ["headless", "--frames", "5"];
        (int code, _, string errors) = Ricochet.Process(root.Path, new Dictionary<string, string?>
        {
            ["XDG_DATA_HOME"] = root["data"],
            ["HOME"] = root["home"],
            ["RICOCHET_AD_KEY"] = Key,
        }, args);

        Assert.True(code == 0, errors);
        string[] lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, l => l == "info: [Quorvane] ad service initialised");
        Assert.Single(lines, l => l == "info: [Quorvane] social service initialised");
        Assert.DoesNotContain(lines, l => l.Contains("unconfigured", StringComparison.Ordinal));
        Assert.DoesNotContain(Key[..20], errors, StringComparison.Ordinal);
        Assert.Equal([Path.Combine(data, "services.json")], Directory.GetFiles(data));
        Assert.Equal(withProfile, File.Exists(Path.Combine(root["profile"], "activations.log")));
    }
}
