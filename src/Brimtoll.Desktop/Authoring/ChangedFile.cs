namespace Brimtoll.Desktop.Authoring;

/// <summary>A file saved while the program runs: a content path (scene, clip, sprite...), or the full path of an own deck.</summary>
internal readonly record struct ChangedFile(string Path, bool IsDeck);
