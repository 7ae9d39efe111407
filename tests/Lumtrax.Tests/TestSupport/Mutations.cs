namespace Lumtrax.Tests.TestSupport;

/// <summary>Runs a reader over seeded mutations of valid files: each input must be read (and pass the
/// checks of <c>read</c>) or be refused with the reader's own error; anything else fails the test with
/// the input that caused it.</summary>
internal static class Mutations
{
    public static void Run<TOwnError>(int seed, int rounds, byte[][] bases, Func<byte[], Random, (string Kind, byte[] Input)> mutate,
        Action<byte[], string> read, Action<TOwnError, string> checkRefusal) where TOwnError : Exception
    {
        var rng = new Random(seed);
        int accepted = 0, refused = 0;
        for (int round = 0; round < rounds; round++)
        {
            var (kind, input) = mutate(bases[rng.Next(bases.Length)], rng);
            string where = $"seed {seed}, round {round}, {kind}";
            try
            {
                read(input, where);
                accepted++;
            }
            catch (TOwnError e)
            {
                checkRefusal(e, where);
                refused++;
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                Assert.Fail($"{where}: {e.GetType().Name} escaped: {e.Message}\n{Convert.ToHexString(input)}");
            }
        }
        // Damage that a reader sees at once tests little: some mutations must get through and still read.
        Assert.True(accepted > 0 && refused > 0, $"{accepted} read, {refused} refused");
    }
}
