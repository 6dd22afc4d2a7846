/*
 * Follows the image size limit from the settings to the limits used for downloads. Settings are
 * loaded from the repository's content folder with a chosen environment table, or parsed from
 * short texts, and then read through ImageDownloadLimits. The last test puts settings into a
 * World's services and combines them with a WebClient's own limits.
 */
using System.Collections;
using Engine;

namespace Brimtoll.Tests.Images;

/// <summary>The image size setting: shipped at 4 MiB, overridable, checked at start-up, applied to the client's limits.</summary>
public sealed class ImageDownloadLimitsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("brimtoll-images-").FullName;

    /// <summary>
    /// Climbs from the folder of the test binaries until a content folder holding the settings file
    /// appears, and throws once the root is passed.
    /// </summary>
    private static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string content = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(content, GameSettings.FileName)))
                return content;
        }
        throw new InvalidOperationException("The repository's content folder was not found.");
    }

    /// <summary>
    /// Names a file that these tests do not create, so a player's own settings cannot change the
    /// results.
    /// </summary>
    private string NoUserFile => Path.Combine(_folder, "none.ini");

    [Fact]
    public void The_shipped_value_is_4_MiB_and_the_environment_overrides_it()
    {
        // The empty table takes the place of the environment, which keeps variables set on the
        // machine out of the test.
        var shipped = GameSetup.LoadSettings(RepositoryContent(), NoUserFile, new Hashtable());
        var overridden = GameSetup.LoadSettings(RepositoryContent(), NoUserFile, new Hashtable { ["BRIMTOLL_IMAGES_MAX_BYTES"] = "65536" });

        Assert.Equal(4 * 1024 * 1024, ImageDownloadLimits.MaxBytes(shipped));
        Assert.Equal(65536, ImageDownloadLimits.MaxBytes(overridden));
        // Missing settings and settings without an images section both give the default.
        Assert.Equal(ImageDownloadLimits.DefaultMaxBytes, ImageDownloadLimits.MaxBytes(null));
        Assert.Equal(ImageDownloadLimits.DefaultMaxBytes, ImageDownloadLimits.MaxBytes(SettingsService.FromText("[server]\norigin = http://127.0.0.1:5311\n")));
    }

    /// <summary>
    /// 268435457 is one more than 256 MiB (256 * 1024 * 1024 = 268435456), and "4 MiB" is not a
    /// bare number.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-1")]
    [InlineData("268435457")]
    [InlineData("4 MiB")]
    public void A_value_out_of_range_stops_the_start_up(string value)
    {
        // The exception comes from loading itself, before anything asks for the limit.
        var e = Assert.Throws<SettingsException>(() =>
            GameSetup.LoadSettings(RepositoryContent(), NoUserFile, new Hashtable { ["BRIMTOLL_IMAGES_MAX_BYTES"] = value }));

        Assert.Contains("'images.max-bytes' (environment variable BRIMTOLL_IMAGES_MAX_BYTES)", e.Message);
    }

    [Fact]
    public void The_limits_are_the_clients_with_the_settings_body_size()
    {
        using var w = new World();
        using var client = new WebClient(new WebClientOptions { ImageLimits = new ImageLimits { MaxDimension = 1000, MaxPixels = 5000 } });
        w.Runtime.Services.Set(SettingsService.FromText("[images]\nmax-bytes = 1234\n"));

        var limits = ImageDownloadLimits.For(w.Runtime, client);

        // The 1234 comes from the settings, 1000 and 5000 from the client. FitLongSide is set by
        // neither of them here and is expected to be 1024.
        Assert.Equal(new ImageLimits { MaxBytes = 1234, MaxDimension = 1000, MaxPixels = 5000, FitLongSide = 1024 }, limits);
        // A second call with the same runtime and client must return the same object, not an equal
        // new one.
        Assert.Same(limits, ImageDownloadLimits.For(w.Runtime, client));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
