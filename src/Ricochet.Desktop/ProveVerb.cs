/*
 * Builds the prove command and binds it to ProveRun.Execute. Create declares the options, adds
 * them to the command and sets an action that copies the parsed values into a ProveOptions. The
 * action's return value, taken from ProveRun.Execute, is the command's result. Number options go
 * through RunOptions.WholeNumber, which reports a parse error for text that is not a whole number
 * or lies below the minimum.
 */
using System.CommandLine;
using Ricochet.Prover;

namespace Ricochet.Desktop;

/// <summary>ricochet prove: searches each level for a winning line of throws, measures how hard it is, or checks the recorded proofs.</summary>
internal static class ProveVerb
{
    public static Command Create(Terminal io)
    {
        var command = new Command("prove",
            "Find a winning line of throws for a level (or every level), measure random and no-aim clears; --check replays the recorded proofs and checks each level's difficulty band");
        Option<int?> scene = new("--scene")
        {
            HelpName = "N",
            Description = "Prove build index N only (default: the whole build list)",
            CustomParser = r => RunOptions.WholeNumber(r, "--scene", min: 0),
        };
        Option<bool> check = new("--check") { Description = "Replay each recorded proof and check the level's band; exit 1 when one fails" };
        Option<bool> json = new("--json") { Description = "Print the results as JSON" };
        Option<bool> write = new("--write") { Description = "Record each win found into content/proofs/<scene>.json" };
        // Zero is accepted and stays zero: the default of 200 replaces only a missing value.
        Option<int?> samples = new("--samples")
        {
            HelpName = "N",
            Description = "Random plays in the clear-rate sample (default 200)",
            CustomParser = r => RunOptions.WholeNumber(r, "--samples", min: 0),
        };
        // The minimum of 0 matters to the ulong cast below, where -1 would wrap to
        // 18446744073709551615. The value is parsed as an int, so 2147483647 is the largest seed
        // taken here.
        Option<int?> seed = new("--seed")
        {
            HelpName = "N",
            Description = "Seed of the random aims (default 1)",
            CustomParser = r => RunOptions.WholeNumber(r, "--seed", min: 0),
        };
        Option<int?> jobs = new("--jobs")
        {
            HelpName = "N",
            Description = "Plays run at once, each in a host of its own (default 1: one core)",
            CustomParser = r => RunOptions.WholeNumber(r, "--jobs", min: 1),
        };
        Option<string?> content = RunOptions.ContentOption();
        // An option declared above must also be listed here, or the command will not recognise it.
        foreach (Option o in new Option[] { scene, check, json, write, samples, seed, jobs, content })
        {
            command.Options.Add(o);
        }

        command.SetAction(parse =>
        {
            // Options left off the command line read as null, so the numeric defaults are filled
            // in here and must agree with the help texts above.
            var options = new ProveOptions
            {
                Scene = parse.GetValue(scene),
                Check = parse.GetValue(check),
                Json = parse.GetValue(json),
                Write = parse.GetValue(write),
                ContentDir = parse.GetValue(content),
                Samples = parse.GetValue(samples) ?? 200,
                Seed = (ulong)(parse.GetValue(seed) ?? 1),
                Jobs = parse.GetValue(jobs) ?? 1,
            };
            return ProveRun.Execute(options, io.Out, io.Err);
        });
        return command;
    }
}
