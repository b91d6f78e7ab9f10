/*
 * Runs one reliability trial from the command line and turns its outcome into an exit code. The
 * first argument picks the trial, and the options after it are looked up by name, so their order
 * is free. Each trial hands back a TrialResult, whose faults are listed before the verdict.
 */
using System.Globalization;
using HushHeist.Trials;

// One command per trial; each prints what it did and ends with PASS or FAIL (exit code 0 or 1).
var usage = """
    Hush Heist reliability trials.
      kill    [--runs N] [--seed S] [--game PATH-TO-HushHeist.Desktop.dll]   SIGKILL the real game at random moments
      damaged [--files N] [--seed S]                                          start the game on damaged save files
      monkey  [--frames N] [--seed S]                                         a random player, invariants after every frame
      prefix  [--frames N] [--seed S]                                         the save a kill after every commit would leave
      sweep   [--depth N] [--every K]                                         presses at every K-th frame of every transition
    """;
// No arguments is a usage mistake and exits with 2, apart from a failed trial's 1; asking for help
// exits with 0.
if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine(usage);
    return args.Length == 0 ? 2 : 0;
}

string? Value(string name)
{
    var i = Array.IndexOf(args, name);
    // A name given last, with nothing after it, counts as absent.
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}
// The fallback covers only a missing option: "--runs ten" throws rather than quietly running the
// default.
int Number(string name, int fallback) =>
    Value(name) is { } text ? int.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) : fallback;

var seed = Number("--seed", 1);
TrialResult result = args[0] switch
{
    "kill" => KillTrial.Run(Number("--runs", 100), seed, Value("--game"), Console.Out),
    "damaged" => DamagedSaveTrial.Run(Number("--files", 1000), seed, Console.Out),
    "monkey" => MonkeyTrial.Run(Number("--frames", 100_000), seed, Console.Out),
    "prefix" => CommitPrefixTrial.Run(Number("--frames", 150_000), seed, Console.Out),
    "sweep" => Sweep(Number("--depth", 2), Number("--every", 1)),
    _ => new TrialResult(0, 0, new List<string> { $"Unknown trial '{args[0]}'.\n{usage}" }),
};
TrialResult Sweep(int depth, int every)
{
    var rich = SeamSweep.Run(SeamSweep.RichPlayer, depth, every, Console.Out);
    // Without the scoring run, the new player's click paths begin only at the first start, not
    // also after a finished run.
    var fresh = SeamSweep.Run(SeamSweep.NewPlayer, depth, every, Console.Out, withRun: false);
    return new TrialResult(rich.Count + fresh.Count, rich.Good + fresh.Good, [.. rich.Faults, .. fresh.Faults], "presses");
}

foreach (var fault in result.Faults.Take(20)) Console.WriteLine("  fault: " + fault);
// With 57 faults, 20 are printed and this line reports 37 more.
if (result.Faults.Count > 20) Console.WriteLine($"  ... and {result.Faults.Count - 20} more faults");
Console.WriteLine(result.Passed ? $"PASS: {result.Good} of {result.Count} {result.Unit} clean" : $"FAIL: {result.Good} of {result.Count} {result.Unit} clean");
return result.Passed ? 0 : 1;

namespace HushHeist.Trials
{
    /// <summary>What a trial counted and every fault it found, in words a maintainer can act on.</summary>
    public sealed record TrialResult(int Count, int Good, List<string> Faults, string Unit = "")
    {
        /// <summary>
        /// A trial that counted nothing fails even without faults, so "--frames 0" cannot pass.
        /// </summary>
        public bool Passed => Faults.Count == 0 && Count > 0;
    }
}
