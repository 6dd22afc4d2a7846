namespace Engine.Tests.Content;

/// <summary>A file changed on disk while the program runs: the kept asset is dropped and the next load reads it again.</summary>
public class ContentLibraryForgetTests
{
    [Fact]
    public void Forgetting_a_path_drops_every_kind_kept_for_it_and_only_that_path()
    {
        var files = new MemoryContentSource()
            .Add("clips/a.yaml", "name: a\nlength: 1\n")
            .Add("clips/b.yaml", "name: b\nlength: 1\n");
        var library = new ContentLibrary(files);
        var a = library.Load<AnimationClip>("clips/a.yaml");
        var text = library.Load<string>("clips/a.yaml");
        var b = library.Load<AnimationClip>("clips/b.yaml");

        files.Add("clips/a.yaml", "name: a\nlength: 2\n");
        Assert.Same(a, library.Load<AnimationClip>("clips/a.yaml"));
        Assert.True(library.Forget("clips/a.yaml"));
        Assert.Equal(2f, library.Load<AnimationClip>("clips/a.yaml").Length);
        Assert.NotSame(text, library.Load<string>("clips/a.yaml"));
        Assert.Same(b, library.Load<AnimationClip>("clips/b.yaml"));
        Assert.False(library.Forget("clips/never-loaded.yaml"));
    }
}
