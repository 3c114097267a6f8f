using System.Runtime.CompilerServices;
using CsCheck;

namespace Offroad.Tests.Support;

/// <summary>How the generated-input tests are seeded. Locally every run explores new random inputs (CsCheck prints
/// a failing input, shrunk, with its seed). In CI (<c>CI</c> or <c>OFFROAD_GEN_FIXED</c> set) each test plays the same
/// fixed seeds every time, so a landing never fails by chance on an input nobody has seen; a seed found locally is
/// replayed with <c>OFFROAD_GEN_SEED=SEED</c>, and kept for good as a fixed row of its test.</summary>
public static class GenInput
{
    public static bool Fixed =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("OFFROAD_GEN_FIXED"));

    /// <summary>Runs <paramref name="assert"/> on <paramref name="iter"/> inputs of <paramref name="gen"/>, seeded as above.</summary>
    public static void Check<T>(Gen<T> gen, Action<T> assert, int iter, Func<T, string> print, [CallerMemberName] string test = "")
    {
        if (Environment.GetEnvironmentVariable("OFFROAD_GEN_SEED") is { Length: > 0 } replay)
        {
            gen.Sample(assert, seed: replay, iter: 1, threads: 1, print: print);
            return;
        }
        if (!Fixed)
        {
            gen.Sample(assert, iter: iter, threads: 1, print: print);
            return;
        }
        // A seed fixes only the first input of a sample, so each fixed input is a sample of one.
        var stream = StableHash(test);
        for (var i = 0; i < iter; i++)
            gen.Sample(assert, seed: new PCG(stream, (ulong)i).ToString(), iter: 1, threads: 1, print: print);
    }

    /// <summary>The one input <paramref name="seed"/> gives: a case once found, kept as a fixed row.</summary>
    public static void Replay<T>(Gen<T> gen, string seed, Action<T> assert, Func<T, string> print) =>
        gen.Sample(assert, seed: seed, iter: 1, threads: 1, print: print);

    private static uint StableHash(string s)
    {
        var h = 2166136261u;
        foreach (var c in s) h = (h ^ c) * 16777619u;
        return h;
    }
}
