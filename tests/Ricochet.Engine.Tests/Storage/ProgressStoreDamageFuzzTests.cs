/*
 * Opens 1000 damaged variants of one valid progress file through FileProgressStore and judges from
 * the disk whether anything was lost. GoodFile writes the valid file, Damage edits its bytes, and
 * Kept gives the verdict for each variant after a save. To compare two files, Leaves and Walk
 * flatten their JSON into path=value strings. All damage is drawn from one Random before the
 * parallel part starts, since Random is not thread-safe and the order of draws decides the files.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Ricochet.Engine.Storage;

namespace Ricochet.Engine.Tests.Storage;

/// <summary>
/// Randomly damaged progress files: each one is either read in full (every value it holds survives the next
/// save) or moved aside byte for byte with one warning. Anything else is progress lost without a copy.
/// </summary>
public sealed class ProgressStoreDamageFuzzTests : IDisposable
{
    private const int Files = 1000;

    /// <summary>
    /// The fresh GUID keeps test runs at the same time out of each other's folders.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ricochet-store-fuzz-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder does not exist if the test failed before writing its first file, and Delete
        // would then throw.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void RandomlyDamagedFiles_AreReadInFullOrMovedAsideIntact()
    {
        byte[] good = GoodFile();
        // The fixed seed gives the same damaged files on each run, so a failure can be repeated.
        var random = new Random(20240610);
        byte[][] damaged = new byte[Files][];
        for (int i = 0; i < Files; i++)
        {
            damaged[i] = Damage(good, random);
        }

        // Each file in its own folder, opened in parallel: the store's fsyncs dominate the time.
        var keptWhole = new bool[Files];
        // Each pass writes only its own element of keptWhole and has its own folder and warning
        // list, so no lock is needed.
        Parallel.For(0, Files, i =>
        {
            string folder = Path.Combine(_dir, i.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, FileProgressStore.FileName), damaged[i]);

            var warnings = new List<string>();
            var store = new FileProgressStore(folder, warnings.Add);
            // Setting a value makes the store save. Without it the file would still hold the
            // damaged bytes, and comparing them with themselves would prove nothing.
            store.SetInt("Probe", 1);
            keptWhole[i] = Kept(damaged[i], store, warnings);
        });

        // Bytes that are not valid UTF-8 show up as replacement characters here, so the message
        // may differ from the real file.
        List<string> lost = Enumerable.Range(0, Files).Where(i => !keptWhole[i]).Select(i => Encoding.UTF8.GetString(damaged[i])).ToList();
        Assert.True(lost.Count == 0, $"{lost.Count} of {Files} damaged files lost progress; the first:\n{lost.FirstOrDefault()}");
    }

    private static bool Kept(byte[] damaged, FileProgressStore store, List<string> warnings)
    {
        if (store.MovedAsidePath is { } aside)
        {
            return warnings.Count == 1 && File.ReadAllBytes(aside).AsSpan().SequenceEqual(damaged);
        }

        if (warnings.Count != 0)
        {
            return false;
        }

        // Read silently: every value of the damaged file must be in the file the save wrote.
        HashSet<string> saved = Leaves(File.ReadAllBytes(store.FilePath));
        try
        {
            // A subset and not equality, because the save also added Probe. A JsonException is not
            // caught: bytes that are no JSON yet were read silently fail the test by exception.
            return Leaves(damaged).IsSubsetOf(saved);
        }
        catch (InvalidOperationException)
        {
            // A name that is not valid text was taken in without being read.
            return false;
        }
    }

    private static HashSet<string> Leaves(byte[] json)
    {
        var leaves = new HashSet<string>(StringComparer.Ordinal);
        var duplicates = 0;
        using JsonDocument doc = JsonDocument.Parse(json);
        Walk(doc.RootElement, "$", leaves, ref duplicates);

        // Two values under one path cannot both survive a save.
        if (duplicates > 0)
        {
            // This marker has no match in a saved file with unique keys, so the subset check fails
            // for the damaged one.
            leaves.Add("duplicate key");
        }

        return leaves;
    }

    private static void Walk(JsonElement e, string path, HashSet<string> leaves, ref int duplicates)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                // One set for each object, so the same name in two different objects is no
                // duplicate. Empty objects and arrays add no leaf, and losing one goes unnoticed.
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (JsonProperty p in e.EnumerateObject())
                {
                    if (!names.Add(p.Name))
                    {
                        duplicates++;
                    }

                    Walk(p.Value, path + "." + p.Name, leaves, ref duplicates);
                }

                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (JsonElement item in e.EnumerateArray())
                {
                    Walk(item, path + "[" + i++ + "]", leaves, ref duplicates);
                }

                break;
            case JsonValueKind.Number:
                // Compare numbers by value (floats at float precision), not by their spelling.
                double d = double.Parse(e.GetRawText(), CultureInfo.InvariantCulture) + 0.0;
                // Outside floats, 500, 500.0 and 5e2 all become "500", and adding 0.0 above turns
                // -0 into 0. Under $.floats. the value is rounded to float first, so 1.48 and
                // 1.4800000001 give the same leaf.
                string value = path.StartsWith("$.floats.", StringComparison.Ordinal)
                    ? ((float)d).ToString("R", CultureInfo.InvariantCulture)
                    : d.ToString("R", CultureInfo.InvariantCulture);
                leaves.Add(path + "=" + value);
                break;
            default:
                // Strings, booleans and null are compared as spelled, with quotes and escapes
                // included.
                leaves.Add(path + "=" + e.GetRawText());
                break;
        }
    }

    private static byte[] GoodFile()
    {
        string folder = Path.Combine(Path.GetTempPath(), "ricochet-store-fuzz-good-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Writing through the store itself keeps the sample in whatever format the store uses.
            var store = new FileProgressStore(folder, _ => { });
            store.SetInt("Gold", 500);
            store.SetInt("Chakram", 12);
            store.SetInt("UpCost", 120);
            store.SetInt("SizeCost", 30);
            store.SetInt("SpeedCost", 30);
            store.SetInt("LastScene", 7);
            store.SetInt("CollectedGold", 40);
            store.SetFloat("BladeSize", 1.48f);
            store.SetFloat("BladeSpeed", 22.5f);
            store.SetFloat("Sound", 1f);
            return File.ReadAllBytes(store.FilePath);
        }
        finally
        {
            // Runs after the bytes to return have been read, and also when a write throws.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>One to three edits of the kinds a bad disk, a cut write or a hand edit make.</summary>
    private static byte[] Damage(byte[] good, Random random)
    {
        var bytes = new List<byte>(good);
        int edits = random.Next(1, 4);
        // Earlier edits can empty the list, and indexing into it would then throw.
        for (int n = 0; n < edits && bytes.Count > 0; n++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(7))
            {
                case 0:
                    bytes[at] = Printable(random);
                    break;
                case 1:
                    // May draw the byte already there, or one that breaks the UTF-8 encoding.
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 2:
                    bytes.RemoveAt(at);
                    break;
                case 3:
                    bytes.Insert(at, Printable(random));
                    break;
                case 4:
                    // Clipped to what is left: a draw of 8 two bytes before the end removes 2.
                    bytes.RemoveRange(at, Math.Min(random.Next(1, 9), bytes.Count - at));
                    break;
                case 5:
                    int length = Math.Min(random.Next(1, 17), bytes.Count - at);
                    // GetRange returns a copy, so inserting into the same list does not disturb
                    // the source bytes. A repeated stretch can produce duplicate keys.
                    bytes.InsertRange(random.Next(bytes.Count), bytes.GetRange(at, length));
                    break;
                default:
                    // Cuts the file off at this point; at 0 it leaves an empty file, which the
                    // store must handle as well.
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
            }
        }

        return bytes.ToArray();
    }

    /// <summary>
    /// The upper bound is exclusive, so the range runs from space to the tilde.
    /// </summary>
    private static byte Printable(Random random) => (byte)random.Next(0x20, 0x7F);
}
