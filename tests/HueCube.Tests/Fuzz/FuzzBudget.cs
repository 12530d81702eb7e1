namespace HueCube.Tests.Fuzz;

/// <summary>
/// Inputs per parser: a short budget in the normal test run, HUECUBE_FUZZ_ITERATIONS for a long one
/// (at least 10,000 is the documented command).
/// </summary>
static class FuzzBudget
{
    public const string Variable = "HUECUBE_FUZZ_ITERATIONS";
    /// <summary>True when a budget was asked for; slow parsers then run it in full instead of a tenth.</summary>
    public static bool requested => long.TryParse(Environment.GetEnvironmentVariable(Variable), out var n) && n > 0;

    /// <summary>For parsers whose every input opens a file: the full budget when asked for, else a few dozen.</summary>
    public static long slowIterations => requested ? iterations : 30;

    public static long iterations =>
        long.TryParse(Environment.GetEnvironmentVariable(Variable), out var n) && n > 0 ? n : 300;
}
