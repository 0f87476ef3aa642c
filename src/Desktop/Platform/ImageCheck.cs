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
}
