using Engine;

namespace Desktop.Platform;

/// <summary>Tells a real picture from a blank one: used by the CI smoke run on its screenshot.</summary>
public static class ImageCheck
{
    public readonly record struct Result(int width, int height, int distinctColours, double dominantShare);

    /// <summary>Colours are compared at 4 bits per channel so noise does not count as variety.</summary>
    public static Result Analyse(Color32[] px, int w, int h)
    {
        var counts = new Dictionary<int, int>();
        foreach (var c in px)
        {
            int key = (c.r >> 4) << 8 | (c.g >> 4) << 4 | (c.b >> 4);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        int max = counts.Count == 0 ? 0 : counts.Values.Max();
        return new Result(w, h, counts.Count, px.Length == 0 ? 1 : (double)max / px.Length);
    }

    public static bool LooksBlank(Result r) => r.distinctColours < 24 || r.dominantShare > 0.9;

    public static int Run(string path)
    {
        if (!File.Exists(path)) { Console.Error.WriteLine($"image check: {path} is missing"); return 1; }
        if (!PngCodec.TryDecode(File.ReadAllBytes(path), out var px, out int w, out int h))
        {
            Console.Error.WriteLine($"image check: {path} is not a PNG image this can read");
            return 1;
        }
        var r = Analyse(px, w, h);
        Console.WriteLine($"image check: {path} {r.width}x{r.height}, {r.distinctColours} colours, the commonest covers {r.dominantShare:P1}");
        if (LooksBlank(r)) { Console.Error.WriteLine("image check: the picture is nearly one colour"); return 1; }
        return 0;
    }

    /// <summary>The share of pixels of two same-sized pictures whose colours differ plainly (by more than 48 over the
    /// three channels), or -1 when they cannot be compared.</summary>
    public static double DifferingShare(Color32[] a, Color32[] b)
    {
        if (a.Length != b.Length || a.Length == 0) return -1;
        int differ = 0;
        for (int i = 0; i < a.Length; i++)
            if (Math.Abs(a[i].r - b[i].r) + Math.Abs(a[i].g - b[i].g) + Math.Abs(a[i].b - b[i].b) > 48) differ++;
        return (double)differ / a.Length;
    }

    /// <summary>Prints the share of plainly differing pixels of two PNG files ("differ 0.01234"); 1 when either is unreadable.</summary>
    public static int Compare(string first, string second)
    {
        if (!File.Exists(first) || !File.Exists(second)
            || !PngCodec.TryDecode(File.ReadAllBytes(first), out var a, out _, out _)
            || !PngCodec.TryDecode(File.ReadAllBytes(second), out var b, out _, out _))
        {
            Console.Error.WriteLine($"image compare: {first} or {second} is missing or not a PNG image this can read");
            return 1;
        }
        double share = DifferingShare(a, b);
        if (share < 0) { Console.Error.WriteLine("image compare: the pictures differ in size"); return 1; }
        Console.WriteLine(FormattableString.Invariant($"differ {share:F5}"));
        return 0;
    }
}
