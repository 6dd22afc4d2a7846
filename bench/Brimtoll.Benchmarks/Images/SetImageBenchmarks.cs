using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using Perfolizer.Metrology;
using Engine;
using SkiaSharp;

namespace Brimtoll.Benchmarks.Images;

/// <summary>
/// Showing a cached 512 x 768 card image with <see cref="SetImageAction"/> (the cache's version check, the store read
/// on the durable store with its memory copy, deciphering, Base64 decoding, PNG decoding into the reused texture, a new
/// sprite) beside its floor, a bare SkiaSharp decode of the same PNG bytes into a new pixel array, and the texture's own
/// load of those bytes. The floor allocates the 1.5 MB of decoded pixels on every show; the texture decodes a picture of its
/// own size into a pooled buffer and copies it into the pixels it has, so a show allocates only what the action adds.
/// Target: at most 1.5 times the floor's time.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByParams)]
[Config(typeof(InBytes))]
public class SetImageBenchmarks
{
    /// <summary>Allocations in bytes, so the few the action adds to the pixels show.</summary>
    private sealed class InBytes : ManualConfig
    {
        public InBytes() => SummaryStyle = SummaryStyle.Default.WithSizeUnit(SizeUnit.B);
    }

    private const string Key = "benchmark key of 32 characters!!";
    private const string Url = "https://cards.example.org/decks/party/ace.png";

    private string _folder = null!;
    private Runtime _runtime = null!;
    private SetImageAction _action = null!;
    private byte[] _png = null!;
    private readonly Texture _texture = new(CardImages.Width, CardImages.Height);

    [Params("art", "photo")]
    public string Image { get; set; } = "art";

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _folder = Path.Combine(Path.GetTempPath(), "brimtoll-bench-" + Guid.NewGuid().ToString("N"));
        _runtime = new Runtime(seed: 1);
        var settings = SettingsService.FromText($"[server]\norigin = http://127.0.0.1:5311\n[store]\nkey = {Key}\n");
        GameSetup.AttachPreferences(_runtime, settings, storePath: Path.Combine(_folder, "preferences.db"));
        _runtime.Services.Set(new WebClient());
        _png = CardImages.Png(Image);
        PreferenceStore.SetString(Url + "_Image", Convert.ToBase64String(_png));
        PreferenceStore.SetString(Url + "_Version", "1");

        new SceneObject(_runtime, "Images").AddComponent<ImageManager>();
        var card = new SceneObject(_runtime, "Card", ui: true).AddComponent<Image>();
        card.Sprite = Sprite.Whole(new Texture(CardImages.Width, CardImages.Height), Vector2.Zero, "back");
        _action = new SceneObject(_runtime, "Show").AddComponent<SetImageAction>();
        _action.TargetImage = card;
        _action.SourceUrlBinding = Text("url", Url);
        _action.SourceVersionBinding = Text("version", "1");
        _runtime.Step(1.0 / 60);
        // The first run makes the reused texture.
        ShowCachedImage();
    }

    private Binding Text(string name, string value)
    {
        var binding = new SceneObject(_runtime, name).AddComponent<Binding>();
        binding.myStringValue = value;
        return binding;
    }

    [Benchmark(Baseline = true)]
    public int Floor_BareSkiaDecode()
    {
        using var data = SKData.CreateCopy(_png);
        using var codec = SKCodec.Create(data);
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var result = codec.GetPixels(info, out byte[] pixels);
        return (int)result + pixels.Length;
    }

    /// <summary>The same bytes loaded into a texture of their size: the decode the action makes, alone.</summary>
    [Benchmark]
    public int LoadIntoTexture()
    {
        _texture.LoadImage(_png);
        return _texture.Version;
    }

    /// <summary>The action's whole routine, run to its end as the trigger would run it (it never waits: the image is current).</summary>
    [Benchmark]
    public Sprite? ShowCachedImage()
    {
        Run(_action.StartAction(null));
        return _action.TargetImage!.Sprite;
    }

    /// <summary>Runs a routine that yields only nested routines, as a frame scheduler would within one step.</summary>
    internal static void Run(IEnumerator routine)
    {
        while (routine.MoveNext())
        {
            if (routine.Current is IEnumerator nested)
                Run(nested);
            else
                throw new InvalidOperationException("The routine waited; the benchmark expects it to run to its end at once.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
