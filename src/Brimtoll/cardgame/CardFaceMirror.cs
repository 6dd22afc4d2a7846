using Engine;

namespace Brimtoll;

/// <summary>
/// Keeps the card that flies looking like the top card: while no clip of <see cref="Flight"/> plays, the texts and
/// the images' sprites of <see cref="Source"/>'s descendants and which of them are shown are copied onto the
/// descendants of <see cref="Target"/> with the same names; while one plays the copy is held. So a thrown card keeps
/// its name, rule and picture until it is off screen, although the game empties the top card's texts the moment the
/// draw begins.
/// </summary>
public class CardFaceMirror : Component
{
    /// <summary>The top card, whose texts the game writes.</summary>
    public SceneObject? Source;

    /// <summary>The card the flight clips move: the same tree of names as the source.</summary>
    public SceneObject? Target;

    /// <summary>The player of the flight clips (drag, throw).</summary>
    public AnimationPlayer? Flight;

    private readonly List<(SceneObject From, SceneObject To)> _objects = new();
    private readonly List<(TextGraphic From, TextGraphic To)> _texts = new();
    private readonly List<(Image From, Image To)> _images = new();
    private bool _paired;

    protected override void OnUpdate()
    {
        if (Flight.IsPresent() && Flight.IsAnyPlaying)
            return;
        if (!_paired)
            Pair();
        foreach (var (from, to) in _objects)
        {
            if (from.IsPresent() && to.IsPresent() && from.ActiveSelf != to.ActiveSelf)
                to.SetActive(from.ActiveSelf);
        }
        foreach (var (from, to) in _texts)
        {
            if (!from.IsDestroyed && !to.IsDestroyed && !ReferenceEquals(from.Text, to.Text))
                to.Text = from.Text;
        }
        foreach (var (from, to) in _images)
        {
            if (!from.IsDestroyed && !to.IsDestroyed && !ReferenceEquals(from.Sprite, to.Sprite))
                to.Sprite = from.Sprite;
        }
    }

    private void Pair()
    {
        _paired = true;
        if (Source.IsPresent() && Target.IsPresent())
            Pair(Source, Target);
    }

    private void Pair(SceneObject from, SceneObject to)
    {
        if (from.GetComponent<TextGraphic>() is { } a && to.GetComponent<TextGraphic>() is { } b)
            _texts.Add((a, b));
        // The cards' own backgrounds are paired too; they show the same sprite anyway.
        if (from.GetComponent<Image>() is { } p && to.GetComponent<Image>() is { } q)
            _images.Add((p, q));
        foreach (var child in from.Children)
        {
            var twin = to.Children.FirstOrDefault(c => c.Name == child.Name);
            if (twin is null)
                continue;
            _objects.Add((child, twin));
            Pair(child, twin);
        }
    }
}
