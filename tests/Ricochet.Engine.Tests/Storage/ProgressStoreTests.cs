/*
 * Checks that the file-backed progress store keeps its values over a reopen and survives a damaged
 * file without losing the damaged text. Each test builds stores over one temporary folder and
 * collects their warnings in a list. A second store on the same folder stands for a restart, so
 * what it reads can only have come from disk. Dispose removes the folder afterwards.
 */
using Ricochet.Engine.Storage;

namespace Ricochet.Engine.Tests.Storage;

public sealed class ProgressStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives every case its own
    /// folder and cases can't read each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ricochet-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, which would hide the real failure of a test
        // that stopped before the folder was made.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void Values_SurviveARestartOfTheStore_AndMissingKeysReadTheCallersDefault()
    {
        var warnings = new List<string>();
        var store = new FileProgressStore(_dir, warnings.Add);
        Assert.Equal(1, store.GetInt("Chakram", 1));
        Assert.Equal(10, store.GetInt("UpCost", 10));
        Assert.Equal(0, store.GetInt("Gold"));

        store.SetInt("Gold", 7);
        store.SetFloat("BladeSize", 1.48f);
        // Differs from "Gold" only in case, so the two must stay separate keys, both in memory and
        // on disk.
        store.SetInt("gold", 1);
        Assert.Equal(7, store.GetInt("Gold"));

        var reopened = new FileProgressStore(_dir, warnings.Add);
        Assert.Equal(7, reopened.GetInt("Gold"));
        Assert.Equal(1, reopened.GetInt("gold"));
        Assert.Equal(1.48f, reopened.GetFloat("BladeSize", 1.4f));
        Assert.Equal(0.5f, reopened.GetFloat("Sound", 0.5f));
        Assert.Empty(warnings);
        Assert.False(File.Exists(store.FilePath + ".tmp"));
    }

    /// <summary>
    /// Wrong shapes, missing or repeated sections, other versions and values that don't fit their
    /// type all count as damage; 1e39, for one, is above float's maximum of about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": {\"Gold\": \"many\"}}")]
    [InlineData("{\"floats\": {\"Sound\": true}}")]
    // A damaged section name must not read as an empty store that the next save writes over.
    [InlineData("{\"version\":1,\"intz\":{\"Gold\":500,\"Chakram\":12},\"floats\":{}}")]
    [InlineData("{\"version\":1,\"ints\":{\"Gold\":500},\"floats\":{},\"Gold\":7}")]
    [InlineData("{\"version\":1,\"floats\":{\"Sound\":1}}")]
    [InlineData("{\"version\":1,\"ints\":{\"Gold\":500}}")]
    [InlineData("{\"ints\":{\"Gold\":500},\"floats\":{}}")]
    [InlineData("{\"version\":\"1\",\"ints\":{\"Gold\":500},\"floats\":{}}")]
    [InlineData("{\"version\":2,\"ints\":{\"Gold\":500},\"floats\":{}}")]
    [InlineData("{\"version\":1,\"ints\":[500],\"floats\":{}}")]
    [InlineData("{\"version\":1,\"ints\":{\"Gold\":500.5},\"floats\":{}}")]
    [InlineData("{\"version\":1,\"ints\":{\"Gold\":1,\"Gold\":500},\"floats\":{}}")]
    [InlineData("{\"version\":1,\"ints\":{\"Gold\":500},\"ints\":{},\"floats\":{}}")]
    [InlineData("{\"version\":1,\"ints\":{},\"floats\":{\"Sound\":1e39}}")]
    public void DamagedFile_IsMovedAsideWithAWarning_AndPlayGoesOnFromDefaults(string damaged)
    {
        Directory.CreateDirectory(_dir);
        string path = Path.Combine(_dir, FileProgressStore.FileName);
        File.WriteAllText(path, damaged);
        var warnings = new List<string>();

        var store = new FileProgressStore(_dir, warnings.Add);
        Assert.Equal(0, store.GetInt("Gold"));
        string warning = Assert.Single(warnings);
        Assert.Contains(path, warning);
        Assert.NotNull(store.MovedAsidePath);
        Assert.Equal(damaged, File.ReadAllText(store.MovedAsidePath!));
        Assert.False(File.Exists(path));

        store.SetInt("Gold", 3);
        Assert.Equal(3, new FileProgressStore(_dir, warnings.Add).GetInt("Gold"));
        // The new save must go to the normal path and leave the moved copy untouched.
        Assert.Equal(damaged, File.ReadAllText(store.MovedAsidePath!));
    }
}
