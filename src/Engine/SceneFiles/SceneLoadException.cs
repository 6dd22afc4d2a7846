namespace Engine;

/// <summary>A scene that was refused as a whole; <see cref="Errors"/> lists everything found wrong.</summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(IReadOnlyList<SceneError> errors)
        : base(string.Join(Environment.NewLine, errors)) => Errors = errors;

    public IReadOnlyList<SceneError> Errors { get; }
}
