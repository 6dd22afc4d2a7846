using Engine;

namespace Brimtoll;

/// <summary>
/// A downloaded image encoded as PNG and then as Base64 text, on the thread pool: encoding a card-sized image takes
/// about a hundred milliseconds, several frames if the main thread did it. A routine yields the operation and reads
/// <see cref="Text"/> once it is done; the texture is not touched by anything else meanwhile.
/// </summary>
internal sealed class PngTextEncoding : IPendingOperation
{
    private readonly Task<string> _work;

    private PngTextEncoding(Texture texture) =>
        _work = Task.Run(() => Convert.ToBase64String(ImageCodec.EncodePng(texture)));

    public static PngTextEncoding Start(Texture texture) => new(texture);

    public bool IsDone => _work.IsCompleted;

    /// <summary>The Base64 text of the PNG; an encoding failure is rethrown here, on the main thread.</summary>
    public string Text => IsDone ? _work.GetAwaiter().GetResult() : throw new InvalidOperationException("The encoding has not finished yet; wait until IsDone.");
}
