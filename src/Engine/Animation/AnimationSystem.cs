namespace Engine;

/// <summary>The late stage that advances the active players of a runtime once per frame.</summary>
public sealed class AnimationSystem : IFrameStage
{
    private readonly List<AnimationPlayer?> _players = new(64);
    // Slots left empty by removals; closed up after each frame's pass, or at once when they outnumber the players,
    // so a scene torn down player by player costs time linear in its players.
    private int _holes;
    private bool _running;

    internal AnimationSystem() { }

    /// <summary>
    /// Reduced motion: every clip that plays goes straight to where it ends (its start when played backwards) on
    /// its next frame, firing its events on the way, so flights and fades become cuts. A clip held at speed 0 (a
    /// pose that follows the player's own drag) is posed as before.
    /// </summary>
    public bool ReduceMotion { get; set; }

    /// <summary>Active players.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var p in _players)
            {
                if (p is not null)
                    n++;
            }
            return n;
        }
    }

    /// <summary>Whether any active player has a clip playing (held at speed 0 counts): something on screen may move.</summary>
    public bool IsAnyPlaying
    {
        get
        {
            var players = _players;
            for (int i = 0; i < players.Count; i++)
            {
                if (players[i] is { IsActiveAndEnabled: true } p && p.IsAnyPlaying)
                    return true;
            }
            return false;
        }
    }

    internal void Add(AnimationPlayer player)
    {
        if (player.SystemIndex >= 0)
            return;
        player.SystemIndex = _players.Count;
        _players.Add(player);
    }

    internal void Remove(AnimationPlayer player)
    {
        int i = player.SystemIndex;
        if (i < 0 || i >= _players.Count || !ReferenceEquals(_players[i], player))
            return;
        player.SystemIndex = -1;
        _players[i] = null;
        _holes++;
        if (!_running && _holes >= 32 && _holes * 2 > _players.Count)
            Compact();
    }

    void IFrameStage.RunFrame(Runtime runtime)
    {
        float delta = runtime.Clock.ScaledDelta;
        _running = true;
        try
        {
            // Players activated by an event during this pass start advancing next frame.
            int count = _players.Count;
            for (int i = 0; i < count; i++)
            {
                var p = _players[i];
                if (p is null || !p.IsActiveAndEnabled)
                    continue;
                try
                {
                    p.Advance(delta, ReduceMotion);
                }
                catch (Exception ex)
                {
                    Guard.Fault("animation", p, "advancing its clips", ex, "mend what the clip's events or curves call; the other players go on");
                }
            }
        }
        finally
        {
            _running = false;
        }
        if (_holes > 0)
            Compact();
    }

    private void Compact()
    {
        _holes = 0;
        int write = 0;
        for (int read = 0; read < _players.Count; read++)
        {
            var p = _players[read];
            if (p is null)
                continue;
            p.SystemIndex = write;
            _players[write++] = p;
        }
        _players.RemoveRange(write, _players.Count - write);
    }
}
