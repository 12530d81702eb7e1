namespace HueCube.Tests.Fuzz;

/// <summary>
/// Inputs per parser: a short budget in the normal test run, HUECUBE_FUZZ_ITERATIONS for a long one
/// (at least 10,000 is the documented command).
/// </summary>
static class FuzzBudget
{
    public const string Variable = "HUECUBE_FUZZ_ITERATIONS";
    public static long iterations =>
        long.TryParse(Environment.GetEnvironmentVariable(Variable), out var n) && n > 0 ? n : 300;
}
