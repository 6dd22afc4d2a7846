/*
 * Checks that a material keeps its passes in order, counts a parameter change in its version,
 * starting from 0, and refuses to be built without passes.
 */
using Engine;

namespace Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void A_material_keeps_its_passes_and_counts_parameter_changes()
    {
        var m = new Material("blur", "pass 0", "pass 1");
        Assert.Equal(new[] { "pass 0", "pass 1" }, m.Passes);
        Assert.Equal(0, m.Version);
        m.SetFloat("radius", 2f);
        Assert.Equal(2f, m.Floats["radius"]);
        Assert.Equal(1, m.Version);
        Assert.Throws<ArgumentException>(() => new Material("none"));
    }
}
