/*
 * Checks that TextCache hands back the same layout while a field is unchanged and makes a new one
 * when its weight changes, with the Layouts counter showing which happened.
 */
using Brimtoll.Desktop.Text;
using Engine;

namespace Brimtoll.Desktop.Tests.Text;

public class TextCacheTests
{
    [Fact]
    public void A_bold_text_field_lays_out_in_the_bold_face_and_switching_weight_lays_it_out_again()
    {
        var runtime = new Runtime(seed: 1);
        try
        {
            var field = new SceneObject(runtime, "t", ui: true).AddComponent<TextField>();
            field.Text = "Hi";
            // The font callback answers Regular for any input, so the bold face expected later has
            // to come from the field's Bold flag.
            var cache = new TextCache(new FixedMetrics(), _ => FontLibrary.Regular, () => false);
            var entry = cache.Get(field, 200, 50, false, field.Text, false);
            Assert.Equal(FontLibrary.Regular, entry.Runs[0].Face);
            Assert.Same(entry, cache.Get(field, 200, 50, false, field.Text, false));
            Assert.Equal(1, cache.Layouts);

            field.Bold = true;
            entry = cache.Get(field, 200, 50, false, field.Text, false);
            Assert.Equal(FontLibrary.Bold, entry.Runs[0].Face);
            Assert.Equal(2, cache.Layouts);
        }
        finally
        {
            runtime.Dispose();
        }
    }
}
