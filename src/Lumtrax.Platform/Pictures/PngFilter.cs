namespace Lumtrax.Platform.Pictures;

/// <summary>The five PNG row filters: each predicts a byte from its left, upper and upper-left
/// neighbours (<paramref name="bpp"/> bytes to the left) and stores the difference.</summary>
internal static class PngFilter
{
    /// <summary>Filters <paramref name="row"/> into <paramref name="dst"/>; returns the usual heuristic's
    /// score, the sum of the output's absolute values. An empty <paramref name="prior"/> is a row of zeros.</summary>
    public static long Apply(byte filter, ReadOnlySpan<byte> row, ReadOnlySpan<byte> prior, int bpp, Span<byte> dst)
    {
        long score = 0;
        for (int i = 0; i < row.Length; i++)
        {
            int a = i >= bpp ? row[i - bpp] : 0;
            int b = prior.IsEmpty ? 0 : prior[i];
            int c = i >= bpp && !prior.IsEmpty ? prior[i - bpp] : 0;
            int predicted = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, c) };
            byte v = (byte)(row[i] - predicted);
            dst[i] = v;
            score += v < 128 ? v : 256 - v;
        }
        return score;
    }

    /// <summary>Undoes <paramref name="filter"/> on <paramref name="src"/> into <paramref name="dst"/>, given the
    /// row above already unfiltered.</summary>
    public static void Undo(byte filter, ReadOnlySpan<byte> src, ReadOnlySpan<byte> prior, int bpp, Span<byte> dst)
    {
        int n = src.Length;
        switch (filter)
        {
            case 0:
                src.CopyTo(dst);
                break;
            case 1:
                for (int i = 0; i < n; i++) dst[i] = (byte)(src[i] + (i >= bpp ? dst[i - bpp] : 0));
                break;
            case 2:
                for (int i = 0; i < n; i++) dst[i] = (byte)(src[i] + prior[i]);
                break;
            case 3:
                for (int i = 0; i < n; i++) dst[i] = (byte)(src[i] + (((i >= bpp ? dst[i - bpp] : 0) + prior[i]) >> 1));
                break;
            case 4:
                for (int i = 0; i < n; i++)
                    dst[i] = (byte)(src[i] + Paeth(i >= bpp ? dst[i - bpp] : 0, prior[i], i >= bpp ? prior[i - bpp] : 0));
                break;
            default:
                throw new PngFormatException($"The PNG uses an unknown row filter {filter}.");
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
