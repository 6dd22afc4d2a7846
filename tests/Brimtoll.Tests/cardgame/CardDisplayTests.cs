/*
 * Loads one YAML screen into a test world and drives its actions in turn, with the card images
 * served by a loopback web host. Storing the deck writes the cards' values to the preference store
 * and fetches their images. Copying an answer then moves the currentcard pointer, and the
 * composite action reads name, rule and image address through the bindings and puts them on the
 * card. Each step reads what the one before it stored, so their order matters. The constructor
 * prepares the same content library for both tests.
 */
using System.Numerics;
using Brimtoll.Tests.Images;
using Engine;
using Engine.Tests.Web;

namespace Brimtoll.Tests.CardGame;

/// <summary>
/// A screen from a scene file that stores a server deck, caches its images and shows the current card: name, rule and
/// image follow the "currentcard" pointer. The same file passes the scene checker.
/// </summary>
public sealed class CardDisplayTests : IClassFixture<LoopbackHostFixture>, IDisposable
{
    /// <summary>
    /// References have the form path#Type[n], where n counts from zero among the components of that
    /// type on the object: PlayerPrefCardAttributeBinding[1] is the one for Version, and
    /// TextBinding[1] writes the rule. Adding or reordering bindings of one type therefore changes
    /// what the actions point at. The rule binding sets no PrefName, yet the pointer test expects
    /// it to give the rule of the card in currentcard.
    /// </summary>
    private const string Screen = """
        objects:
          - name: Services
            components:
              - type: ImageManager
              - type: ImageDictionary
                imageEntry: [sprites/ace.png, sprites/back.png]
                Fallback: sprites/back.png
          - name: Card
            rect: { size: [256, 384] }
            components:
              - type: Image
                Sprite: sprites/back.png
            children:
              - name: Name
                rect: { size: [200, 40] }
                components:
                  - type: TextField
              - name: Rule
                rect: { size: [200, 80] }
                components:
                  - type: TextField
          - name: Bindings
            components:
              - type: PlayerPrefCardNameBinding
                PrefName: currentcard
                myType: String
              - type: PlayerPrefCardRuleBinding
                myType: String
              - type: PlayerPrefCardAttributeBinding
                PrefName: currentcard
                Attribute: Url
                myType: String
              - type: PlayerPrefBinding
                PrefName: currentcard
                myType: String
              - type: PlayerPrefCardAttributeBinding
                PrefBinding: "/Bindings#PlayerPrefBinding"
                Attribute: Version
                myType: String
                prefBindingFallback: false
              - type: TextBinding
                textObject: /Card/Name
              - type: TextBinding
                textObject: /Card/Rule
          - name: Actions
            components:
              - type: StoreDeckParametersToPlayerPrefsAction
                myName: store the deck
              - type: StoreParametersToPlayerPrefsAction
              - type: CacheImageAction
                UrlBinding: "/Bindings#PlayerPrefCardAttributeBinding"
                VersionBinding: "/Bindings#PlayerPrefCardAttributeBinding[1]"
              - type: SetBindingValueAction
                sourceBinding: "/Bindings#PlayerPrefCardNameBinding"
                targetBinding: "/Bindings#TextBinding"
              - type: SetBindingValueAction
                sourceBinding: "/Bindings#PlayerPrefCardRuleBinding"
                targetBinding: "/Bindings#TextBinding[1]"
              - type: SetImageAction
                TargetImage: /Card
                SourceUrlBinding: "/Bindings#PlayerPrefCardAttributeBinding"
              - type: CompositeAction
                actions: ["/Actions#SetBindingValueAction", "/Actions#SetBindingValueAction[1]", "/Actions#SetImageAction"]
        """;

    private readonly ImageWorld _w;
    private readonly ContentLibrary _content;

    public CardDisplayTests(LoopbackHostFixture fixture)
    {
        // The scene names its components by type, so the assembly that holds ActionBase is
        // registered before either test checks or loads the scene.
        SceneLoader.RegisterAssembly(typeof(ActionBase).Assembly);
        _w = new ImageWorld(fixture.Host);
        var files = new MemoryContentSource().Add("scenes/card.yaml", Screen);
        _content = new ContentLibrary(files);
        // The sprite paths in the scene must match the names registered here. The two textures
        // have the same size, so the tests tell these sprites apart by the names ace and back.
        _content.Register("sprites/ace.png", Sprite.Whole(new Texture(2, 2), Vector2.Zero, "ace"));
        _content.Register("sprites/back.png", Sprite.Whole(new Texture(2, 2), Vector2.Zero, "back"));
    }

    /// <summary>
    /// xUnit builds a new instance for each test, so each one disposes its own world, while the
    /// loopback host belongs to the class fixture and outlives it.
    /// </summary>
    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_screen_passes_the_scene_checker()
    {
        var report = SceneChecker.Check(_content);

        // The list of checked files is compared as well, because an empty error list could also
        // come from a check that found no scene.
        Assert.Equal(["scenes/card.yaml"], report.Checked);
        Assert.Empty(report.Errors);
    }

    [Fact]
    public void Name_rule_and_image_on_screen_follow_the_current_card_pointer()
    {
        var scene = new SceneLoader(_content).Load(_w.W.Runtime, "scenes/card.yaml");
        _w.W.Frames(1);
        var actions = scene.Root("Actions")!;
        var card = scene.Root("Card")!;
        var image = card.GetComponent<Image>()!;
        var (name, rule) = (card.FindDescendant("Name")!.GetComponent<TextField>()!, card.FindDescendant("Rule")!.GetComponent<TextField>()!);
        var urlBinding = scene.Root("Bindings")!.GetComponent<PlayerPrefCardAttributeBinding>()!;
        Assert.Same(scene.Root("Services")!.GetComponent<ImageManager>(), ImageManager.myInstance);
        // A name missing from the imageEntry list gives the Fallback sprite.
        Assert.Equal("back", ImageDictionary.myInstance!.GetImage("no such sprite")!.Name);

        _w.Host.Respond(Answers.ByPath(
            ("/cards/7.png", Answers.Bytes(TestImages.Png(4, 4, red: 70), "image/png")),
            ("/cards/9.jpg", Answers.Bytes(TestImages.Jpeg(4, 4, red: 200), "image/jpeg"))));
        // Card fields carry their index as a suffix, from 0 to CARDCOUNT - 1. Later steps find a
        // card by its id and not by its index: card 0 has the id 7, and the pointer is set to 7.
        _w.Run(actions.GetComponent<StoreDeckParametersToPlayerPrefsAction>()!, AnswerDictionary.Of(
            ("SUCCESS", "YES"), ("CARDCOUNT", "2"),
            ("CARDID0", "7"), ("CARDNAME0", "Ace"), ("CARDRULE0", "Everyone drinks"), ("CARDURL0", _w.Url("/cards/7.png")), ("CARDVERSION0", "1"),
            ("CARDID1", "9"), ("CARDNAME1", "Nine"), ("CARDRULE1", "Rhyme time"), ("CARDURL1", _w.Url("/cards/9.jpg")), ("CARDVERSION1", "1")));
        // Storing the deck starts the downloads, and the version key under an image's address
        // shows that it has arrived. Without this wait the steps below could run before both
        // images are cached.
        _w.StepUntil(() => PreferenceStore.HasKey(_w.Url("/cards/7.png") + "_Version") && PreferenceStore.HasKey(_w.Url("/cards/9.jpg") + "_Version"));
        var copy = actions.GetComponent<StoreParametersToPlayerPrefsAction>()!;
        var show = actions.GetComponent<CompositeAction>()!;

        _w.Run(copy, AnswerDictionary.Of(("currentcard", "7"), ("nextcard", "9")));
        _w.Run(show);
        Assert.Equal(("Ace", "Everyone drinks", (byte)70), (name.Text, rule.Text, image.Sprite!.Texture.Pixels[0]));

        _w.Run(copy, AnswerDictionary.Of(("currentcard", "9")));
        // The binding still keeps the address it read for card 7, so moving the pointer is not
        // enough: refresh asks for a new read, which the next frame carries out.
        urlBinding.refresh = true;
        _w.W.Frames(1);
        Assert.Equal(_w.Url("/cards/9.jpg"), urlBinding.myStringValue); // one refresh brings the kept value up to date
        _w.Run(show);
        Assert.Equal(("Nine", "Rhyme time"), (name.Text, rule.Text));
        // JPEG is lossy, so the red of 200 is accepted within 10 either way, while the lossless
        // PNG above must give exactly 70.
        Assert.InRange(image.Sprite!.Texture.Pixels[0], 190, 210);
        Assert.Equal(2, _w.RequestCount); // every image came from the cache after its one download

        // The cache action reads address and version through the card bindings: a new version for the card is fetched.
        PreferenceStore.SetString("9_Version", "2");
        // The card's version is now 2 while the one kept under the image address is still 1, so
        // the action downloads once more and then records 2 under the address.
        _w.Run(actions.GetComponent<CacheImageAction>()!);
        Assert.Equal(3, _w.RequestCount);
        Assert.Equal("2", PreferenceStore.GetString(_w.Url("/cards/9.jpg") + "_Version", ""));
        Assert.Empty(_w.W.Log.Errors);
    }
}
