namespace Brimtoll.Tests.CardGame;

/// <summary>The real screens at the warm-up deck's table, before its first card.</summary>
public abstract class AtWarmupTable : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("brimtoll-table-");
    protected readonly LocalGame _g;

    protected AtWarmupTable()
    {
        _g = new LocalGame(_data.FullName);
        _g.Press("Screen/Menu/Buttons/PlayWarmup");
    }

    public void Dispose()
    {
        _g.Dispose();
        _data.Delete(recursive: true);
        GC.SuppressFinalize(this);
    }
}
