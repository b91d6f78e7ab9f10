using HushHeist.Trials;

namespace HushHeist.Tests;

/// <summary>Short versions of the reliability trials, so a change that breaks one shows up in the suite.</summary>
public class TrialTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    public void A_random_player_breaks_no_invariant(int seed)
    {
        var result = MonkeyTrial.Run(30_000, seed, TextWriter.Null);
        Assert.True(result.Passed, string.Join("\n", result.Faults.Take(5)));
        Assert.Equal(30_000, result.Count);
    }

    [Fact]
    public void Damaged_saves_start_with_a_message_or_with_values_in_range_and_never_throw()
    {
        var result = DamagedSaveTrial.Run(48, seed: 5, TextWriter.Null);
        Assert.True(result.Passed, string.Join("\n", result.Faults.Take(5)));
    }
}
