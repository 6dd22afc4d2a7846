/*
 * Runs a small online screen, written as YAML and held in memory, against a loopback web server.
 * One test checks the scene text and the fields of the loaded components; the other steps frames
 * until the deck count reaches the preferences. In the running screen, control passes from the
 * start trigger to the app_start report, through the connection condition to the getDecks request,
 * and from there to the success action that stores the count. The test class owns a NetWorld, and
 * disposing it asserts that no request or loading screen is still open.
 */
using System.Text;
using Engine;
using Engine.Tests.Web;
using Microsoft.AspNetCore.Http;

namespace Brimtoll.Tests.Net;

/// <summary>A screen authored as a scene file that reports the start, waits for the server and loads the deck list.</summary>
public sealed class NetSceneFileTests : IClassFixture<LoopbackHostFixture>, IDisposable
{
    /// <summary>
    /// A reference by path alone, such as /Values, resolves to the component on that object that
    /// fits the field. The form with # names the component type, which matters on Net and
    /// Conditions because they carry several actions or conditions. The tilde is YAML's null, so
    /// FailAction stays unset.
    /// </summary>
    private const string Screen = """
        objects:
          - name: Logic
            components:
              - type: TriggerManager
                UpdateRate: 0.25
          - name: Values
            components:
              - type: Binding
                myName: locale
                myStringValue: de-CH
          - name: Net
            components:
              - type: LogGameAction
                activity: app_start
              - type: BrimtollBaseNetAction
                activity: getDecks
                parameters: [/Values]
                SuccessAction: /Store
                FailAction: ~
                RunNetFailAction: false
                ShowLoadingScreen: true
          - name: Conditions
            components:
              - type: NetworkAvailableCondition
              - type: NetActionActiveCondition
                maxActiveConnectionsAllowed: 2
                IsInvert: true
              - type: NetLoadingScreenActiveCondition
                IsInvert: true
          - name: Store
            components:
              - type: SetPlayerPrefAction
                prefType: Parameter
                PlayerPrefString: DECKCOUNT
          - name: Start
            components:
              - type: TriggerBase
                StartActions: ["/Net#LogGameAction"]
                TriggerConditions: ["/Conditions#NetworkAvailableCondition"]
                CompletedActions: ["/Net#BrimtollBaseNetAction"]
        """;

    private readonly LoopbackHost _host;
    private readonly NetWorld _n;
    private readonly MemoryContentSource _files = new MemoryContentSource().Add("scenes/online.yaml", Screen);

    public NetSceneFileTests(LoopbackHostFixture fixture)
    {
        // The loader finds component types by the names in the YAML, so the game's assembly has to
        // be registered before a scene that names them is checked or loaded.
        SceneLoader.RegisterAssembly(typeof(BrimtollBaseNetAction).Assembly);
        _host = fixture.Host;
        _n = new NetWorld(_host.BaseUrl);
    }

    public void Dispose() => _n.Dispose();

    private static async Task AnswerByCommand(HttpContext context)
    {
        var body = await new StreamReader(context.Request.Body, Encoding.UTF8).ReadToEndAsync();
        // In a multipart body a field's value stands between the blank line that ends its headers
        // and the next line break. Matching both ends finds the command as a whole value, so the
        // same word inside a longer value does not count.
        string answer = body.Contains("\r\n\r\napp_start\r\n") ? "SUCCESS=YES__AND__userId=0123456789abcdef0123456789abcdef"
            : body.Contains("\r\n\r\ngetServerUrl\r\n") ? "SUCCESS=YES__AND__serverUrl=" + context.Request.Scheme + "://" + context.Request.Host + NetWorld.RequestPath
            : body.Contains("\r\n\r\ngetDecks\r\n") ? "SUCCESS=YES__AND__DECKCOUNT=2"
            : "SUCCESS=NO";
        await Answers.Text(answer)(context);
    }

    [Fact]
    public void The_components_load_with_their_fields_and_pass_the_checker()
    {
        var library = new ContentLibrary(_files);
        var report = SceneChecker.Check(library);
        Assert.True(report.Ok, string.Join("\n", report.Errors));
        Assert.Equal(["scenes/online.yaml"], report.Checked);
        // The colon in the search text limits the replacement to the YAML key. One wrong key must
        // give exactly one error, naming the component and the field.
        var misspelt = SceneChecker.Check(new ContentLibrary(new MemoryContentSource().Add("scenes/bad.yaml", Screen.Replace("RunNetFailAction:", "RunNetFailActions:"))));
        Assert.Contains("BrimtollBaseNetAction has no public field \"RunNetFailActions\"", Assert.Single(misspelt.Errors).ToString());

        var scene = new SceneLoader(library).Load(_n.W.Runtime, "scenes/online.yaml");

        var net = scene.Root("Net")!.GetComponent<BrimtollBaseNetAction>()!;
        Assert.Equal(("getDecks", false, true), (net.activity, net.RunNetFailAction, net.ShowLoadingScreen));
        Assert.Same(scene.Root("Values")!.GetComponent<Binding>(), Assert.Single(net.parameters));
        Assert.Same(scene.Root("Store")!.GetComponent<SetPlayerPrefAction>(), net.SuccessAction);
        Assert.Null(net.FailAction);
        var active = scene.Root("Conditions")!.GetComponent<NetActionActiveCondition>()!;
        Assert.Equal((2, true), (active.maxActiveConnectionsAllowed, active.IsInvert));
        Assert.Equal("app_start", scene.Root("Net")!.GetComponent<LogGameAction>()!.activity);
        Assert.True(scene.Root("Conditions")!.GetComponent<NetLoadingScreenActiveCondition>()!.IsInvert);
    }

    [Fact]
    public void The_screen_reports_the_start_waits_for_the_server_and_stores_the_deck_count()
    {
        // The check begins with a HEAD request to the site root, so the root must answer 200
        // before any command is posted.
        _host.Respond(Answers.ByPath((NetWorld.RequestPath, AnswerByCommand), ("/", Answers.Status(200))));

        new SceneLoader(new ContentLibrary(_files)).Load(_n.W.Runtime, "scenes/online.yaml");
        // The clock has to advance here, because the trigger's polling and the pause after a check
        // run on game time.
        _n.W.Clock.StepUntil(() => _n.Preferences.HasKey("DECKCOUNT"), World.Frame);

        Assert.Equal("2", _n.Preferences.GetString("DECKCOUNT"));
        Assert.Equal("0123456789abcdef0123456789abcdef", _n.Preferences.GetString("userId"));
        Assert.Equal(_n.BuiltIn, _n.Preferences.GetString("serverUrl"));
        var commands = _host.Requests.Where(r => r.Method == "POST").Select(r => FormBodyReader.Fields(r).First(f => f.Name == "command").Value).ToList();
        // A single connection check posts getServerUrl three times: to the current endpoint, to
        // the built-in one, and to the one it names. All three are the same address here, so the
        // command repeats. The HEAD request is filtered out by its method.
        Assert.Equal(["app_start", "getServerUrl", "getServerUrl", "getServerUrl", "getDecks"], commands);
        // The binding listed under parameters travels as a form field with its myName as the key,
        // third in the getDecks body.
        Assert.Equal(("locale", "de-CH"), FormBodyReader.Fields(_host.Requests.Last())[2]);
    }
}
