/*
 * Measures and draws multi-line strings from two glyph atlases that are filled at different times.
 * The constructor loads a fixed range of codepoints into the main atlas, so the window must
 * already be open for its texture to be created. Measure and Draw both call EnsureGlyphs first,
 * which rebuilds the second atlas when the text holds a codepoint not met before, then walk the
 * string, asking Pick for a font and Advance for the step. The two walks must stay in step, or
 * measured widths stop matching what is drawn. Dispose has to run while the window is still open.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop.Gfx;

/// <summary>
/// The game's text fonts: a TrueType font from the system (DejaVu, Liberation or Noto) with raylib's
/// built-in font as the last resort, plus a second system font loaded on demand for glyphs the main
/// font lacks (Chinese labels, for instance). Text is laid out glyph by glyph so a string that mixes
/// both draws from both; a glyph no loaded font has is skipped.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    /// <summary>
    /// Pixel height at which both atlases are rasterised; other sizes are scaled from it, so text
    /// at 24 is drawn at half scale.
    /// </summary>
    const int BaseSize = 48;

    static readonly string[] PreferredFiles =
    {
        "DejaVuSans-Bold.ttf", "DejaVuSans.ttf", "LiberationSans-Bold.ttf", "LiberationSans-Regular.ttf",
        "NotoSans-Bold.ttf", "NotoSans-Regular.ttf",
    };

    Font main;
    bool mainIsTtf;
    readonly HashSet<int> mainGlyphs = new();
    Font fallback;
    bool fallbackLoaded;
    readonly HashSet<int> fallbackGlyphs = new();
    /// <summary>
    /// Codepoints outside the main set that any text has asked for, found or not. It only grows,
    /// because each rebuild of the second atlas starts from the whole set.
    /// </summary>
    readonly HashSet<int> wanted = new();
    string? fallbackFile;
    /// <summary>
    /// Set before the one search for a second font, so a failed search, which starts external
    /// processes, is not repeated.
    /// </summary>
    bool fallbackSearched;

    public string? MainFontFile { get; private set; }
    public string? FallbackFontFile => fallbackFile;

    public FontLibrary()
    {
        MainFontFile = FindMainFont();
        var codepoints = new List<int>();
        for (int c = 32; c < 0x250; c++) codepoints.Add(c);          // Latin, Latin-1, Latin Extended-A/B
        for (int c = 0x2010; c < 0x2050; c++) codepoints.Add(c);     // dashes, quotes, ellipsis
        codepoints.Add(0x20AC);                                       // euro sign
        if (MainFontFile != null)
        {
            main = LoadFontEx(MainFontFile, BaseSize, codepoints.ToArray(), codepoints.Count);
            mainIsTtf = main.Texture.Id != 0 && main.GlyphCount > 0;
        }
        if (!mainIsTtf)
        {
            main = GetFontDefault();
            // The built-in font is trusted only for 32 to 126, so a letter such as é (233) goes to
            // the second font instead.
            codepoints.RemoveAll(c => c >= 127);
        }
        else
        {
            SetTextureFilter(main.Texture, TextureFilter.Bilinear);
        }
        foreach (int c in codepoints) mainGlyphs.Add(c);
    }

    public bool HasTrueType => mainIsTtf;

    /// <summary>Finds a TrueType font file through the usual font folders, then fontconfig.</summary>
    public static string? FindMainFont()
    {
        // Folders are the outer loop, so location outranks the order of names: a Liberation file
        // in the user's fonts folder wins over a DejaVu file in /usr/share/fonts.
        foreach (var dir in FontFolders())
        {
            if (!Directory.Exists(dir)) continue;
            foreach (var name in PreferredFiles)
            {
                try
                {
                    var hit = Directory.EnumerateFiles(dir, name, SearchOption.AllDirectories).FirstOrDefault();
                    if (hit != null) return hit;
                }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
        var fc = RunFcMatch("-f", "%{file}", "sans:bold");
        // Fontconfig may name a file of another format, such as a .ttc collection; that gives null
        // here, and the constructor then uses the built-in font.
        return fc != null && File.Exists(fc) && IsTrueType(fc) ? fc : null;
    }

    static IEnumerable<string> FontFolders()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg)) yield return Path.Combine(xdg, "fonts");
        if (!string.IsNullOrEmpty(home))
        {
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
        }
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        if (OperatingSystem.IsWindows()) yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
        if (OperatingSystem.IsMacOS()) { yield return "/Library/Fonts"; yield return "/System/Library/Fonts"; }
    }

    static bool IsTrueType(string file) =>
        file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    static string? RunFcMatch(params string[] args) => RunTool("fc-match", args);

    /// <summary>
    /// Returns the tool's trimmed output, or null when it cannot be started, is killed for not
    /// exiting, or prints nothing. The exit code is not looked at, so callers check that the paths
    /// they get exist.
    /// </summary>
    static string? RunTool(string tool, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return null;
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            output = output.Trim();
            return output.Length == 0 ? null : output;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }   // no fontconfig on this system
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>A system font that covers Chinese, Japanese or Korean text, when one is installed.</summary>
    static string? FindCjkFont()
    {
        foreach (var lang in new[] { ":lang=zh-cn", ":lang=zh", ":lang=ja", ":lang=ko" })
        {
            var list = RunTool("fc-list", lang, "file");
            if (list == null) continue;
            foreach (var line in list.Split('\n'))
            {
                // fc-list ends each path with a colon: "/fonts/a.ttc: " becomes "/fonts/a.ttc".
                var f = line.Trim().TrimEnd(':').Trim();
                if (f.Length > 0 && File.Exists(f) && (IsTrueType(f) || f.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase))) return f;
            }
        }
        return null;
    }

    /// <summary>Makes sure every codepoint of the text has a font that holds it, when one can be found.</summary>
    void EnsureGlyphs(string text)
    {
        bool missing = false;
        foreach (var rune in text.EnumerateRunes())
        {
            int c = rune.Value;
            if (c < 32 || mainGlyphs.Contains(c) || fallbackGlyphs.Contains(c)) continue;
            // Add returns false for a codepoint already asked for, so a character without a font
            // costs one attempt rather than a reload on each call.
            if (wanted.Add(c)) missing = true;
        }
        if (!missing) return;
        if (!fallbackSearched)
        {
            fallbackSearched = true;
            fallbackFile = FindCjkFont();
            // Without a CJK font the main file serves again, which brings in characters beyond the
            // preloaded ranges, such as Cyrillic Ж (0x416).
            if (fallbackFile == null && MainFontFile != null && mainIsTtf) fallbackFile = MainFontFile;
        }
        if (fallbackFile == null) return;
        // Reload the fallback atlas with every codepoint asked for so far.
        if (fallbackLoaded) UnloadFont(fallback);
        var cps = wanted.ToArray();
        fallback = LoadFontEx(fallbackFile, BaseSize, cps, cps.Length);
        fallbackLoaded = fallback.Texture.Id != 0 && fallback.GlyphCount > 0;
        fallbackGlyphs.Clear();
        if (fallbackLoaded)
        {
            SetTextureFilter(fallback.Texture, TextureFilter.Bilinear);
            foreach (int c in cps) fallbackGlyphs.Add(c);
        }
    }

    static unsafe float Advance(Font font, int codepoint, float scale)
    {
        int i = GetGlyphIndex(font, codepoint);
        GlyphInfo g = font.Glyphs[i];
        // A glyph with no advance of its own moves the pen by the width of its atlas rectangle.
        float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        return adv * scale;
    }

    bool Pick(int c, out Font font)
    {
        if (mainGlyphs.Contains(c)) { font = main; return true; }
        if (fallbackLoaded && fallbackGlyphs.Contains(c)) { font = fallback; return true; }
        // Assigned only because an out parameter must be; callers skip the character on false.
        font = main;
        return false;
    }

    /// <summary>
    /// The built-in font gets a tenth of the size between glyphs, 2 pixels at size 20; a TrueType
    /// main font needs none, as its advances include the gap.
    /// </summary>
    float Spacing(float size) => mainIsTtf ? 0f : size / 10f;

    /// <summary>Width and height in pixels of one line of text at the given pixel size.</summary>
    public Vector2 Measure(string text, float size)
    {
        EnsureGlyphs(text);
        float w = 0, best = 0;
        int lines = 1;
        float spacing = Spacing(size);
        foreach (var rune in text.EnumerateRunes())
        {
            int c = rune.Value;
            if (c == '\n') { best = MathF.Max(best, w); w = 0; lines++; continue; }
            if (!Pick(c, out var f)) continue;
            w += Advance(f, c, size / f.BaseSize) + spacing;
        }
        best = MathF.Max(best, w);
        // The width is that of the widest line and the height counts newlines: "ab\nc" at size 24
        // is 48 high, and an empty string is still one line high.
        return new Vector2(best, lines * size);
    }

    /// <summary>Draws text with its top-left corner at <paramref name="pos"/>.</summary>
    public void Draw(string text, Vector2 pos, float size, Color color)
    {
        EnsureGlyphs(text);
        float x = pos.X, y = pos.Y;
        float spacing = Spacing(size);
        foreach (var rune in text.EnumerateRunes())
        {
            int c = rune.Value;
            if (c == '\n') { x = pos.X; y += size; continue; }
            if (!Pick(c, out var f)) continue;
            if (c != ' ') DrawTextCodepoint(f, c, new Vector2(x, y), size, color);
            x += Advance(f, c, size / f.BaseSize) + spacing;
        }
    }

    public void Dispose()
    {
        // The built-in font belongs to raylib and is not unloaded here. Clearing the flags
        // afterwards makes a second Dispose do nothing.
        if (mainIsTtf) UnloadFont(main);
        if (fallbackLoaded) UnloadFont(fallback);
        mainIsTtf = false;
        fallbackLoaded = false;
    }
}
