using Engine;

namespace Brimtoll.Tests.CardGame;

/// <summary>Cards carry their drop shadows: a shadow drawn on its own, its card gone, is the fault these find.</summary>
public static class CardShadows
{
    private static IEnumerable<SceneObject> Tree(SceneObject o) => new[] { o }.Concat(o.Children.SelectMany(Tree));

    private static bool Shows(Image image) => image.SceneObject.ActiveInHierarchy && image.Color.A * image.GroupAlpha > 0.01f;

    /// <summary>Every shadow drawn now under <paramref name="table"/> lies under a card drawn with it (a picture beside it).</summary>
    public static void NoneAlone(SceneObject table, string when)
    {
        foreach (var shadow in Tree(table).Where(o => o.Name == "Shadow").Select(o => o.GetComponent<Image>()!).Where(Shows))
        {
            var card = shadow.SceneObject.Parent!;
            bool withCard = card.Children.Where(o => o != shadow.SceneObject).Select(o => o.GetComponent<Image>()).Any(i => i is not null && Shows(i));
            Assert.True(withCard, $"{when}: the shadow of {card.Name} is drawn without its card");
        }
    }
}
