using Engine;

namespace Brimtoll;

/// <summary>
/// The blur's two passes: a nine-tap Gaussian across (pass 0), then the same down (pass 1), each tap
/// <c>texelSize</c> apart times <c>spread</c> (default 1.5).
/// </summary>
public static class BlurMaterial
{
    private const string Header = "#version 330\nin vec2 fragTexCoord;\nin vec4 fragColor;\nuniform sampler2D texture0;\nuniform vec2 texelSize;\nuniform float spread;\nout vec4 finalColor;\n";

    // Weights of a Gaussian of sigma 2 at offsets 0..4, normalised over nine taps.
    private const string Body = """
        const float w[5] = float[](0.20236, 0.17913, 0.12245, 0.06524, 0.02700);
        void main() {
            vec2 step = DIRECTION * texelSize * spread;
            vec4 sum = texture(texture0, fragTexCoord) * w[0];
            for (int i = 1; i < 5; i++) {
                sum += texture(texture0, fragTexCoord + step * float(i)) * w[i];
                sum += texture(texture0, fragTexCoord - step * float(i)) * w[i];
            }
            finalColor = vec4(sum.rgb, 1.0);
        }
        """;

    public static Material Create()
    {
        var material = new Material("blur", Header + Body.Replace("DIRECTION", "vec2(1.0, 0.0)"), Header + Body.Replace("DIRECTION", "vec2(0.0, 1.0)"));
        material.SetFloat("spread", 1.5f);
        return material;
    }
}
