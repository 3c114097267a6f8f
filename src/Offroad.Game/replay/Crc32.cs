/*
 * Build fills a 256-entry table once, at type initialisation, and Of then folds in each byte with
 * one lookup.
 */
using System.IO.Compression;
using System.Numerics;
using System.Reflection;
using System.Text;

namespace Offroad.Game.Replay;

/// <summary>CRC-32 (IEEE), for telling a damaged run file from a whole one.</summary>
internal static class Crc32
{
    private static readonly uint[] Table = Build();

    private static uint[] Build()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var c = i;
            // Bits leave from the low end, hence the bit-reversed polynomial.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    public static uint Of(ReadOnlySpan<byte> data)
    {
        // Empty input gives 0, because the final inversion cancels this starting value.
        var c = 0xFFFFFFFFu;
        foreach (var b in data) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
