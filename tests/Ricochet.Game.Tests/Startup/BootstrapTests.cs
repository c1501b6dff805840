/*
 * Checks how the start-up object is created, how it finds its ad key and settings, and what it
 * logs and writes. Load builds a headless host and makes the bootstrap before a scene is opened;
 * the services start only once a scene has been opened or a frame stepped, so the tests do that
 * before reading the log or the service counters. The key comes from a faked environment lookup or
 * from services.json in the folder of a FileProgressStore; a store kept in memory has no folder.
 * AssertNoPartOf is shared by the tests that guard against key text leaking into output.
 */
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Storage;
using Ricochet.Game.Progress;
using Ricochet.Game.Quorvane;
using Ricochet.Game.Tests.Shipped;
using Bootstrap = Ricochet.Game.Quorvane.Quorvane;

namespace Ricochet.Game.Tests.Startup;

/// <summary>
/// The start-up bootstrap on a headless host playing the shipped build list: made once at load, kept across scene
/// loads, starting the local services once, with the configuration read from a variable and the run's data folder.
/// </summary>
public sealed class BootstrapTests
{
    /// <summary>A well-formed key (86 letters, digits, '-' and '_'), made for these tests.</summary>
    public static readonly string Key = string.Concat(Enumerable.Repeat("Zq7-Lm_4Rt", 9))[..86];

    /// <summary>
    /// Answers for the key's variable alone and gives null for other names, so the machine's real
    /// environment cannot change a result.
    /// </summary>
    private static Func<string, string?> Environment(string? key) =>
        name => name == ServiceSettings.KeyVariable ? key : null;

    /// <summary>A headless host on <paramref name="store"/>, its bootstrap made at load with the given key in the environment.</summary>
    private static (HeadlessHost Headless, Bootstrap Bootstrap) Load(IProgressStore? store = null, string? key = null)
    {
        var headless = new HeadlessHost(new GameHostOptions { Store = store ?? new MemoryProgressStore(), Log = new EngineLog { Sink = null } });
        // The services are passed in here so that the faked environment is used in place of the
        // real one.
        Bootstrap bootstrap = Bootstrap.InitializeOnLoad(headless.Host, StartupServices.For(headless.Host, Environment(key)));
        return (headless, bootstrap);
    }

    private static IReadOnlyList<string> Lines(HeadlessHost h) => h.Host.Log.Lines;

    [Fact]
    public void MadeOnceAtLoad_KeptAcrossSceneLoads_StartingEachServiceOnce()
    {
        (HeadlessHost h, Bootstrap bootstrap) = Load();
        // A second call for the same host must hand back the existing object, not make another.
        Assert.Same(bootstrap, Bootstrap.InitializeOnLoad(h.Host));
        h.Open(ShippedContent.Content.BuildList, 0);
        var ads = (LocalAdService)bootstrap.services!.Ads;
        var social = (LocalSocialService)bootstrap.services.Social;

        // Each pass leaves one level for the next, so the bootstrap has to outlive three scene
        // changes, from index 0 to 3.
        for (int level = 1; level <= 3; level++)
        {
            h.Run(5);
            h.Host.World.FindFirst<Button>()!.NextLevel();
            h.Step();
            Assert.Equal(level, h.Host.Scenes.CurrentBuildIndex);
        }

        h.Run(5);
        Assert.False(bootstrap.GameObject.IsDestroyed);
        Assert.Same(bootstrap, Bootstrap.Instance(h.Host));
        // A count of one after four scenes shows that a scene load does not start the service
        // again.
        Assert.Equal(1, ads.InitializeCount);
        Assert.True(ads.IsInitialized);
        Assert.False(ads.IsConfigured);
        Assert.True(social.IsInitialized);
        Assert.Equal(1, social.Activations);
        // The whole log is compared, in order, so a repeated start or an extra line fails the test
        // too.
        Assert.Equal(
        [
            "info: [Quorvane] no ad key (set RICOCHET_AD_KEY, or \"adKey\" in services.json): the services run unconfigured",
            "info: [Quorvane] ad service initialised",
            "info: [Quorvane] social service initialised",
        ], Lines(h));
        Assert.Equal(0, h.Host.Callbacks.ErrorCount);
    }

    [Fact]
    public void ASecondBootstrap_LogsThatOneExists_AndDestroysItself_StartingNothing()
    {
        (HeadlessHost h, Bootstrap bootstrap) = Load();
        h.Open(ShippedContent.Content.BuildList, 0);
        h.Step();
        var ads = (LocalAdService)bootstrap.services!.Ads;
        // Remembers how many lines the first bootstrap wrote, so that Skip leaves only what the
        // duplicate adds.
        int lines = Lines(h).Count;

        // As a scene file carrying one would bring it in.
        var second = new GameObject("Quorvane");
        Bootstrap duplicate = second.AddComponent<Bootstrap>();
        // The duplicate gets services of its own, so their initialise count of zero proves that it
        // started nothing, apart from the first one's count.
        duplicate.services = StartupServices.For(h.Host, Environment(null));
        h.Host.World.Add(second);
        h.Run(2);

        Assert.Equal(["error: Instance of Quorvane already exists!"], Lines(h).Skip(lines));
        Assert.True(second.IsDestroyed);
        Assert.False(bootstrap.GameObject.IsDestroyed);
        Assert.Same(bootstrap, Bootstrap.Instance(h.Host));
        Assert.Equal(1, ads.InitializeCount);
        Assert.Equal(0, ((LocalAdService)duplicate.services.Ads).InitializeCount);
    }

    [Fact]
    public void AWellFormedKey_ConfiguresTheAdService_AndAppearsInNoLogLine()
    {
        (HeadlessHost h, Bootstrap bootstrap) = Load(key: Key);
        h.Open(ShippedContent.Content.BuildList, 0);
        h.Run(3);

        Assert.True(((LocalAdService)bootstrap.services!.Ads).IsConfigured);
        Assert.Equal(["info: [Quorvane] ad service initialised", "info: [Quorvane] social service initialised"], Lines(h));
        // Converting the key to text gives a fixed label, so a key that ends up in a message does
        // not reveal itself.
        Assert.Equal("(ad key)", bootstrap.services.Settings.Key!.ToString());
        Assert.DoesNotContain(Key, $"{bootstrap.services.Settings.Key} {bootstrap.services.Settings}");
    }

    [Theory]
    // A key of the wrong form, and what the one line about it says.
    [InlineData(85, null, "this one is 85 characters long")]
    [InlineData(87, null, "this one is 87 characters long")]
    [InlineData(86, 40, "character 41 of this one is not")]
    [InlineData(86, 0, "character 1 of this one is not")]
    public void AMalformedKey_IsNamedWithItsProblem_NeverQuoted_AndTheServicesRunUnconfigured(int length, int? badAt, string problem)
    {
        // The key is doubled to 172 characters before cutting, so that one text serves for lengths
        // below and above 86.
        char[] text = (Key + Key)[..length].ToCharArray();
        if (badAt is int at)
        {
            // An exclamation mark is outside the allowed set. Indices here start at 0 but the
            // message counts from 1, so index 40 is reported as character 41.
            text[at] = '!';
        }

        string key = new(text);
        (HeadlessHost h, Bootstrap bootstrap) = Load(key: key);
        h.Open(ShippedContent.Content.BuildList, 0);
        h.Run(3);

        Assert.False(((LocalAdService)bootstrap.services!.Ads).IsConfigured);
        Assert.True(((LocalAdService)bootstrap.services.Ads).IsInitialized);
        string line = Assert.Single(Lines(h), l => l.StartsWith("warning:", StringComparison.Ordinal));
        Assert.Contains("RICOCHET_AD_KEY: an ad key is 86 letters, digits, '-' or '_'; " + problem, line);
        Assert.Contains(Lines(h), l => l.Contains("the services run unconfigured", StringComparison.Ordinal));
        // Even a rejected key must not be quoted, since it may be a real one with a typing error.
        AssertNoPartOf(key, Lines(h));
    }

    [Fact]
    public void TheSettingsFile_GivesTheKeyAndTheOptIn_AndAnOptedInRunRecordsOneActivationARun()
    {
        using var folder = new TempDir();
        // The file holds a comment and a trailing comma on purpose: both must be accepted, or the
        // key would not be read and the service would stay unconfigured.
        File.WriteAllText(folder["services.json"], $$"""
            {
              // set by the player
              "adKey": "{{Key}}",
              "analytics": true,
            }
            """);

        // Each pass is a new host on the same folder, like starting the game again. The activation
        // file is appended to, so it has one line after the first run and two after the second.
        for (int run = 1; run <= 2; run++)
        {
            (HeadlessHost h, Bootstrap bootstrap) = Load(new FileProgressStore(folder.Path));
            h.Step();

            Assert.True(((LocalAdService)bootstrap.services!.Ads).IsConfigured);
            string[] recorded = File.ReadAllLines(folder["activations.log"]);
            Assert.Equal(run, recorded.Length);
            Assert.All(recorded, l => Assert.StartsWith("app activation ", l, StringComparison.Ordinal));
            AssertNoPartOf(Key, Lines(h));
            AssertNoPartOf(Key, recorded);
        }
    }

    [Theory]
    // What the settings file holds when the player has not opted in.
    [InlineData(null)]
    [InlineData("{}")]
    [InlineData("{\"analytics\": false}")]
    public void WithoutTheOptIn_NothingIsWritten_AndTheDataFolderStaysAsItWas(string? settings)
    {
        using var folder = new TempDir();
        if (settings is not null)
        {
            File.WriteAllText(folder["services.json"], settings);
        }

        // Taken before Load, so that a file created at any point of the start-up shows as a
        // difference. A settings file written by the test is in both listings.
        string[] before = Directory.GetFileSystemEntries(folder.Path);
        (HeadlessHost h, Bootstrap bootstrap) = Load(new FileProgressStore(folder.Path));
        h.Run(3);

        // The activation is still counted in memory; without the opt-in there is just no file to
        // record it in.
        Assert.Equal(1, ((LocalSocialService)bootstrap.services!.Social).Activations);
        Assert.Null(bootstrap.services.Settings.ActivationFile);
        Assert.Equal(before, Directory.GetFileSystemEntries(folder.Path));
    }

    [Fact]
    public void AStoreKeptInMemory_MeansNoDataFolder_SoNoSettingsFileIsReadAndNothingIsRecorded()
    {
        (HeadlessHost h, Bootstrap bootstrap) = Load(new MemoryProgressStore(), key: Key);
        h.Step();

        // No data folder means no place for either services.json or the activation file, so both
        // paths stay null.
        Assert.Null(bootstrap.services!.Settings.DataFolder);
        Assert.Null(bootstrap.services.Settings.ActivationFile);
        Assert.Null(((LocalSocialService)bootstrap.services.Social).ActivationFile);
        Assert.Equal(1, ((LocalSocialService)bootstrap.services.Social).Activations);
        // The variable still gives the key.
        Assert.True(((LocalAdService)bootstrap.services.Ads).IsConfigured);
    }

    [Theory]
    // A damaged settings file, and the place and problem its line names.
    [InlineData("{\"analytics\": \"yes\"}", "$.analytics (line 1): expected true or false")]
    [InlineData("{\"adKey\": 12}", "$.adKey (line 1): expected the key as a string")]
    [InlineData("{\"analitycs\": true}", "$.analitycs (line 1): unknown setting 'analitycs'")]
    [InlineData("[1, 2]", "$ (line 1): expected an object")]
    [InlineData("{\"adKey\": \"KEY\" \"analytics\": true}", "line 1, byte 100: not valid JSON")]
    [InlineData("{\n  \"analytics\": true\n  \"adKey\": \"KEY\"\n}", "line 3, byte 3: not valid JSON")]
    [InlineData("{\"adKey\": \"short\"}", "$.adKey: an ad key is 86 letters, digits, '-' or '_'; this one is 5 characters long")]
    public void ADamagedSettingsFile_IsNamedWithThePlaceAndTheProblem_LeftAsItWas_AndTheServicesStillStart(string content, string problem)
    {
        using var folder = new TempDir();
        // KEY becomes the 86-character test key, which the expected positions rely on. In the
        // one-line case, 11 bytes come before the key, which ends at byte 97; a quote and a space
        // follow, so the quote where a comma was expected is byte 100.
        string text = content.Replace("KEY", Key, StringComparison.Ordinal);
        File.WriteAllText(folder["services.json"], text);

        (HeadlessHost h, Bootstrap bootstrap) = Load(new FileProgressStore(folder.Path));
        h.Step();

        // Single also fails on a second warning, so one damaged file must give exactly one.
        string line = Assert.Single(Lines(h), l => l.StartsWith("warning:", StringComparison.Ordinal));
        Assert.Contains(folder["services.json"] + ": ", line);
        Assert.Contains(problem, line);
        AssertNoPartOf(Key, Lines(h));
        // The player's file must not be rewritten or reset, or a small slip would cost them their
        // other settings.
        Assert.Equal(text, File.ReadAllText(folder["services.json"]));
        Assert.True(((LocalAdService)bootstrap.services!.Ads).IsInitialized);
        Assert.True(bootstrap.services.Social.IsInitialized);
        Assert.Equal(0, h.Host.Callbacks.ErrorCount);
    }

    /// <summary>No run of 12 characters of <paramref name="key"/> shows in <paramref name="lines"/>.</summary>
    private static void AssertNoPartOf(string key, IEnumerable<string> lines)
    {
        foreach (string line in lines)
        {
            // Slides a 12-character window over the key, 75 positions for 86 characters, so a
            // shortened or partly masked key is caught as well. A key under 12 characters would
            // give no window and check nothing.
            for (int i = 0; i + 12 <= key.Length; i++)
            {
                Assert.DoesNotContain(key.Substring(i, 12), line, StringComparison.Ordinal);
            }
        }
    }

    /// <summary>A temporary folder, removed with everything in it.</summary>
    private sealed class TempDir : IDisposable
    {
        public TempDir()
        {
            // The random name keeps tests that run at the same time out of each other's folders.
            // System.IO.Path is written in full because the Path property hides the class name
            // here.
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"ricochet-boot-{Guid.NewGuid():N}");
            Directory.CreateDirectory(Path);
        }

        public string Path { get; }

        public string this[string name] => System.IO.Path.Combine(Path, name);

        public void Dispose()
        {
            // A file that is still open can make the delete fail; catching that keeps a clean-up
            // problem from failing a test that passed.
            try
            {
                Directory.Delete(Path, recursive: true);
            }
            catch (IOException)
            {
                // Left in the temporary folder; nothing depends on it.
            }
        }
    }
}
