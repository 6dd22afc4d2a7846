using System.Numerics;

namespace Engine;

/// <summary>
/// A short celebration drawn with the scene's own images: each time it becomes active, <see cref="Count"/> paper
/// pieces burst up from <see cref="Origin"/> (a point of its rectangle, as a fraction), tumble down under gravity
/// and fade out over <see cref="Duration"/> seconds of scaled time, then are hidden. Nothing shows with reduced
/// motion. The same <see cref="Seed"/> gives the same burst.
/// </summary>
public class ConfettiBurst : Component
{
    public int Count = 110;

    /// <summary>Seconds from the burst until the last piece is gone.</summary>
    public float Duration = 2.6f;

    /// <summary>Where the pieces start, as a fraction of the element's rectangle ((0.5, 0.4): the middle, a little up).</summary>
    public Vector2 Origin = new(0.5f, 0.4f);

    /// <summary>Pixels per second of the fastest piece at the burst.</summary>
    public float Speed = 1400f;

    /// <summary>Pixels per second squared, downwards.</summary>
    public float Gravity = 1400f;

    public Vector2 PieceSize = new(10f, 16f);

    public List<Color> Colors = new()
    {
        new Color(0.949f, 0.757f, 0.306f), new Color(0.910f, 0.365f, 0.459f), new Color(0.310f, 0.765f, 0.969f),
        new Color(0.545f, 0.765f, 0.290f), new Color(1f, 0.957f, 0.839f), new Color(0.557f, 0.486f, 0.941f),
    };

    public int Seed = 17;

    private struct Piece
    {
        public Vector2 Position, Velocity;
        public float Angle, Spin, Flutter, Phase;
        public Image Image;
    }

    private Piece[] _pieces = Array.Empty<Piece>();
    private float _age = float.PositiveInfinity;

    /// <summary>Whether a burst is under way.</summary>
    public bool IsPlaying => _age < Duration;

    protected override void OnActivate()
    {
        if (SceneObject.Runtime.Animation.ReduceMotion || Count <= 0)
        {
            _age = float.PositiveInfinity;
            Hide();
            return;
        }
        Burst();
    }

    protected override void OnUpdate()
    {
        if (!IsPlaying)
            return;
        float dt = SceneObject.Runtime.Clock.ScaledDelta;
        _age += dt;
        if (!IsPlaying)
        {
            Hide();
            return;
        }
        float fade = Math.Clamp((Duration - _age) / (Duration * 0.3f), 0f, 1f);
        for (int i = 0; i < _pieces.Length; i++)
        {
            ref var p = ref _pieces[i];
            p.Velocity.Y += Gravity * dt;
            // Paper falls slowly: air holds it back harder the faster it goes.
            p.Velocity *= MathF.Exp(-1.8f * dt);
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            p.Phase += p.Flutter * dt;
            Place(p, fade);
        }
    }

    private void Burst()
    {
        var random = new GameRandom(Seed);
        if (_pieces.Length != Count)
            Build();
        var rect = SceneObject.RectTransform;
        var size = rect?.Size ?? SceneObject.Runtime.ScreenSize;
        var origin = new Vector2((Origin.X - 0.5f) * size.X, (Origin.Y - 0.5f) * size.Y);
        for (int i = 0; i < _pieces.Length; i++)
        {
            ref var p = ref _pieces[i];
            // Upwards, fanned out to both sides.
            float angle = -MathF.PI / 2 + (random.Value() - 0.5f) * 2.8f;
            float speed = Speed * (0.35f + 0.65f * random.Value());
            p.Position = origin + new Vector2((random.Value() - 0.5f) * 60f, (random.Value() - 0.5f) * 30f);
            p.Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            p.Angle = random.Value() * 360f;
            p.Spin = (random.Value() - 0.5f) * 720f;
            p.Flutter = 6f + random.Value() * 10f;
            p.Phase = random.Value() * MathF.Tau;
            p.Image.Color = Colors.Count > 0 ? Colors[random.Range(0, Colors.Count)] : Color.White;
            p.Image.SceneObject.SetActive(true);
            Place(p, 1f);
        }
        _age = 0f;
    }

    private void Build()
    {
        foreach (var p in _pieces)
            p.Image?.SceneObject.Destroy();
        _pieces = new Piece[Count];
        for (int i = 0; i < Count; i++)
        {
            var obj = new SceneObject(SceneObject.Runtime, "Piece", SceneObject, active: false, ui: true);
            obj.RectTransform!.SizeDelta = PieceSize;
            var image = obj.AddComponent<Image>();
            image.RaycastTarget = false;
            _pieces[i].Image = image;
        }
    }

    private static void Place(in Piece p, float fade)
    {
        var rt = p.Image.SceneObject.RectTransform!;
        rt.AnchoredPosition = p.Position;
        rt.LocalRotation = p.Angle;
        // Turning over as it falls: the piece shows its edge now and then.
        rt.LocalScale = new Vector3(MathF.Cos(p.Phase), 1f, 1f);
        p.Image.Color = p.Image.Color with { A = fade };
    }

    private void Hide()
    {
        foreach (var p in _pieces)
        {
            if (p.Image.IsPresent())
                p.Image.SceneObject.SetActive(false);
        }
    }
}
