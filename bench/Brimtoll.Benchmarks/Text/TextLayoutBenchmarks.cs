using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Brimtoll.Desktop.Text;
using Engine;

namespace Brimtoll.Benchmarks.Text;

/// <summary>
/// Laying out a card's rule of 400 characters in mixed scripts (Latin, Cyrillic, Arabic, Chinese, Devanagari and
/// emoji, so the fallback fonts and right-to-left reordering are in play) in the rule's box, shrunk to fit as the
/// card face asks. Targets: the first layout within 2 ms, and a steady frame that draws it again allocates nothing.
/// Needs the fonts the tests install, no display:
/// <c>dotnet run -c Release --project bench/Brimtoll.Benchmarks -- --filter '*TextLayout*'</c>.
/// </summary>
[MemoryDiagnoser]
public class TextLayoutBenchmarks
{
    public static readonly string Rule = MakeRule();

    private FontLibrary _fonts = null!;
    private Runtime _runtime = null!;
    private TextField _field = null!;
    private TextCache _cache = null!;

    private static string MakeRule()
    {
        const string mix = "Everyone drinks twice, Каждый пьёт, الجميع يشرب, 每个人都喝一口, सब लोग पीते हैं 🎉👍🏽 ";
        var rule = string.Concat(Enumerable.Repeat(mix, 400 / mix.Length + 1));
        return rule[..400];
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _fonts = FontLibrary.Headless();
        _runtime = new Runtime(seed: 1);
        _field = new SceneObject(_runtime, "Rule", ui: true).AddComponent<TextField>();
        (_field.Text, _field.FontSize, _field.MinFontSize, _field.Alignment) = (Rule, 25, 15, TextAlignment.Top);
        _cache = new TextCache(_fonts, _fonts.FaceOf, () => _fonts.BoldIsSynthetic);
        _cache.Get(_field, 316, 250, false, _field.Text, false);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        _fonts.Dispose();
    }

    /// <summary>The rule laid out by a layout that has never seen it (its buffers grow as they would the first time).</summary>
    [Benchmark]
    public TextLayout FirstLayout() => LayOut(_fonts);

    /// <summary>The rule laid out in its box by a new layout, shrunk to fit down to 15 of its 25 points.</summary>
    internal static TextLayout LayOut(FontLibrary fonts)
    {
        var layout = new TextLayout();
        layout.Fit(new[] { new LayoutRun(Rule, FontLibrary.Regular, 25, Color.White, false) }, 316, 250, TextAlignment.Top, true, 15f / 25f, fonts);
        return layout;
    }

    /// <summary>A frame that draws the rule again: the kept layout is taken as it is.</summary>
    [Benchmark]
    public int SteadyFrame()
    {
        var entry = _cache.Get(_field, 316, 250, false, _field.Text, false);
        _cache.EndFrame();
        return entry.Layout.Glyphs.Count;
    }
}

/// <summary>
/// The first layout of the rule in a fresh process, after the fonts were prepared as the program prepares them (their
/// warm-up included), with the JIT's first compiles of the call: one call per launch. The program itself is compiled
/// ahead of time, this benchmark is not.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 10, warmupCount: 0, iterationCount: 1)]
public class TextLayoutColdBenchmarks
{
    private FontLibrary _fonts = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _fonts = FontLibrary.Headless();
    }

    [GlobalCleanup]
    public void Cleanup() => _fonts.Dispose();

    [Benchmark]
    public TextLayout FirstLayoutInTheProcess() => TextLayoutBenchmarks.LayOut(_fonts);
}
