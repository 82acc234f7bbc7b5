/*
 * Checks how JSON layout documents become GameObject templates and how views get hold of their
 * parts. Tests write documents into a UiAssetFolder, load them through AssetDatabase and
 * instantiate the result, so parsing, reference lookup and copying are exercised together.
 * DocTestDialog receives its parts from fields named in the document, whereas DocTestBound is
 * filled afterwards by UIBinding.BindByName. Bad documents must give a null template and one error
 * that says where the mistake is. A document that names an atlas needs PaintTestAtlas to run
 * before it is loaded.
 */
using System.Numerics;
using R3;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Engine.Ui;

/// <summary>A game-side view as a layout names it: its parts arrive as fields.</summary>
public sealed class DocTestDialog : Component
{
    /// <summary>
    /// The field names match the document's keys, and the field type decides what an "@" path
    /// yields: the same kind of path gives a UIText, a Button or the node's RectTransform.
    /// </summary>
    public UIText? title;
    public Button? okBtn;
    public RectTransform? uiRoot;
    public List<Image> stars = new();
    public DocTestMode mode;
    public DocTestNumbers? numbers;
    /// <summary>
    /// Private, so the document reaches it through SerializeField; Delay lets the test read the
    /// value back.
    /// </summary>
    [SerializeField] private float mDelay = 0f;
    public float Delay => mDelay;
}

/// <summary>
/// Documents give the member name as text, such as "Hard".
/// </summary>
public enum DocTestMode { Normal, Hard }

/// <summary>
/// A plain class, not a component: it is filled from a nested JSON object, with the vector written
/// as a two number array.
/// </summary>
public sealed class DocTestNumbers { public int Count; public Vector2 Offset; }

/// <summary>
/// Has no values in its document. Title and OkBtn have nodes to match, while Missing has none, so
/// that the report of unbound fields can be checked.
/// </summary>
public sealed class DocTestBound : Component
{
    public UIText? Title;
    public Button? OkBtn;
    public GameObject? Missing;
}

public class UiLayoutDocumentTests
{
    /// <summary>
    /// Puts the supported forms into one layout: node references, a list of them, an enum, a nested
    /// object and a private field. Sprites are written "atlas:name", and the ending ".png" or
    /// "(Clone)" must not stop the name from being found.
    /// </summary>
    private const string Good = """
    {
      "name": "Dialog", "tag": "Popup",
      "components": [ { "type": "Canvas", "sortingLayerName": "PopUp", "sortingOrder": 3 },
                      { "type": "CanvasGroup", "alpha": 0.5 },
                      { "type": "DocTestDialog", "title": "@Root/Title", "okBtn": "@Root/Ok", "uiRoot": "@Root",
                        "stars": ["@Root/Star1", "@Root/Star2"], "mode": "Hard", "numbers": { "Count": 3, "Offset": [1, 2] }, "mDelay": 0.25 } ],
      "children": [
        { "name": "Root", "rect": { "anchorMin": [0,0], "anchorMax": [1,1], "size": [-20,-20], "pos": [0,10], "pivot": [0.5,0.5] },
          "children": [
            { "name": "Title", "rect": { "size": [600,100] }, "components": [ { "type": "Text", "text": "Hello", "fontSize": 50, "color": "#102030", "alignment": "UpperLeft" } ] },
            { "name": "Ok", "components": [ { "type": "Image", "sprite": "test_ui:panel", "imageType": "Sliced" }, { "type": "Button", "transition": "Scale" } ] },
            { "name": "Star1", "components": [ { "type": "Image", "sprite": "test_ui:star.png" } ] },
            { "name": "Star2", "active": false, "components": [ { "type": "Image", "sprite": "test_ui:star(Clone)" } ] }
          ] }
      ]
    }
    """;

    [Fact]
    public void A_document_builds_a_template_whose_copies_carry_components_fields_and_references()
    {
        using var host = new HeadlessHost();
        using var assets = new UiAssetFolder();
        UiWindowTests.PaintTestAtlas(assets);
        assets.WriteText("Assets/Game/GameRes/Prefabs/UI/dialog.prefab", Good);
        var template = AssetDatabase.Load<GameObject>("Assets/Game/GameRes/Prefabs/UI/dialog.prefab");
        Assert.NotNull(template);
        // A template belongs to no scene; only its copies are meant to be used there.
        Assert.Null(template!.Scene);

        var copy = EngineObject.Instantiate(template);
        Assert.Equal("Popup", copy.Tag);
        Assert.Equal("PopUp", copy.GetComponent<Canvas>()!.SortingLayerName);
        Assert.Equal(0.5f, copy.GetComponent<CanvasGroup>()!.Alpha);
        var view = copy.GetComponent<DocTestDialog>()!;
        // Same, not Equal: the reference must lead to the node inside this copy, so copying has to
        // redirect it away from the template's node.
        Assert.Same(copy.Transform.Find("Root/Title")!.GetComponent<UIText>(), view.title);
        Assert.Equal("Hello", view.title!.Text);
        Assert.Equal(TextAnchor.UpperLeft, view.title.Alignment);
        Assert.Same(copy.Transform.Find("Root/Ok")!.GetComponent<Button>(), view.okBtn);
        Assert.Equal(SelectionTransition.Scale, view.okBtn!.Transition);
        Assert.Same(copy.Transform.Find("Root"), view.uiRoot);
        Assert.Equal(2, view.stars.Count);
        Assert.Equal(DocTestMode.Hard, view.mode);
        Assert.Equal(3, view.numbers!.Count);
        Assert.Equal(new Vector2(1, 2), view.numbers.Offset);
        Assert.Equal(0.25f, view.Delay);
        // Find must return inactive nodes too, or this line would fail on a null before checking
        // the flag.
        Assert.False(copy.Transform.Find("Root/Star2")!.GameObject.ActiveSelf);
        // Index 1 is the node listed second, so the list keeps the document's order, and the
        // "(Clone)" ending is gone from the sprite's name.
        Assert.Equal("star", view.stars[1].Sprite!.Name);
        Assert.Equal(new Vector2(0, 10), view.uiRoot!.AnchoredPosition);

        // Two copies do not share click streams.
        var other = EngineObject.Instantiate(template).GetComponent<DocTestDialog>()!;
        int a = 0, b = 0;
        view.okBtn.OnClickAsObservable().Subscribe(_ => a++);
        other.okBtn!.OnClickAsObservable().Subscribe(_ => b++);
        // Calls the handler directly, so no raycast or input is involved. Only the first copy's
        // counter may move, giving (1, 0).
        view.okBtn.OnPointerClick(new PointerEventData());
        Assert.Equal((1, 0), (a, b));
    }

    /// <summary>
    /// Each row pairs a document with fragments its error message must contain. Nodes are named by
    /// their path below the root, as in 'A/B', and the root itself is '&lt;root&gt;'. A misspelt
    /// field such as "fontSiz" is an error rather than being ignored, a wrong enum value lists the
    /// allowed names, and a size needs more than one number.
    /// </summary>
    public static TheoryData<string, string[]> BadDocuments => new()
    {
        { "{ \"name\": \"W\", \"children\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"NoSuchWidget\" } ] } ] }", new[] { "node 'A'", "unknown component type 'NoSuchWidget'" } },
        { "{ \"name\": \"W\", \"children\": [ { \"name\": \"A\", \"children\": [ { \"name\": \"B\", \"components\": [ { \"type\": \"Image\", \"sprite\": \"test_ui:nope\" } ] } ] } ] }", new[] { "node 'A/B'", "missing sprite 'nope'" } },
        { "{ \"name\": \"W\", \"children\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"Image\", \"sprite\": \"no_atlas:x\" } ] } ] }", new[] { "node 'A'", "missing atlas 'no_atlas'" } },
        { "{ \"name\": \"W\", \"children\": [ { \"name\": \"A\" ", new[] { "malformed JSON" } },
        { "{ \"name\": \"W\", \"components\": [ { \"type\": \"Text\", \"fontSiz\": 3 } ] }", new[] { "node '<root>'", "no field \"fontSiz\"" } },
        { "{ \"name\": \"W\", \"components\": [ { \"type\": \"DocTestDialog\", \"okBtn\": \"@Nowhere\" } ] }", new[] { "no node at 'Nowhere'" } },
        { "{ \"name\": \"W\", \"components\": [ { \"type\": \"Image\", \"imageType\": \"Wobbly\" } ] }", new[] { "Image.imageType", "Simple, Sliced, Filled" } },
        { "{ \"name\": \"W\", \"rect\": { \"size\": [1] } }", new[] { "rect \"size\"" } },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void A_bad_document_gives_no_template_and_names_the_file_and_node(string json, string[] expected)
    {
        using var host = new HeadlessHost();
        using var assets = new UiAssetFolder();
        UiWindowTests.PaintTestAtlas(assets);
        const string path = "Assets/Game/GameRes/Prefabs/UI/bad.prefab";
        assets.WriteText(path, json);
        var errors = new List<string>();
        var old = Debug.Sink;
        // The sink is static, so the old one is put back in the finally block even when an
        // assertion fails. Only errors are collected; other levels are dropped here.
        Debug.Sink = (l, m) => { if (l == LogLevel.Error) errors.Add(m); };
        try
        {
            Assert.Null(AssetDatabase.Load<GameObject>(path));
            // Exactly one message: a single mistake must not set off a chain of follow-up errors.
            var msg = Assert.Single(errors);
            Assert.Contains(path, msg);
            foreach (var e in expected) Assert.Contains(e, msg);
            Assert.Empty(host.Scene.Roots); // nothing half-built reached the scene
            host.Step(); // and the game goes on
        }
        finally { Debug.Sink = old; }
    }

    [Fact]
    public void Views_bind_their_parts_by_name_and_report_the_ones_missing()
    {
        using var host = new HeadlessHost();
        using var assets = new UiAssetFolder();
        UiWindowTests.PaintTestAtlas(assets);
        assets.WriteText("Assets/Game/GameRes/Prefabs/UI/dialog.prefab", """
        { "name": "Dialog", "components": [ { "type": "DocTestBound" } ],
          "children": [ { "name": "Root", "children": [
            { "name": "Title", "components": [ { "type": "Text", "text": "Hello" } ] },
            { "name": "okbtn", "components": [ { "type": "Image" }, { "type": "Button" } ] } ] } ] }
        """);
        var copy = EngineObject.Instantiate(AssetDatabase.Load<GameObject>("Assets/Game/GameRes/Prefabs/UI/dialog.prefab")!);
        var view = copy.GetComponent<DocTestBound>()!;
        // Fills fields from nodes of the same name at any depth tried here, both one level below
        // Root, and ignores case: node "okbtn" fills OkBtn. It returns the names of fields it
        // could not fill instead of throwing.
        var missing = UIBinding.BindByName(view);
        Assert.Equal("Hello", view.Title!.Text);
        Assert.NotNull(view.OkBtn);
        Assert.Equal(new[] { "Missing" }, missing);
        Assert.Same(view.Title, copy.FindPart<UIText>("Root/Title"));
        // The node exists but carries no Button, so the lookup gives null and not some other
        // component.
        Assert.Null(copy.FindPart<Button>("Root/Title"));
    }

    [Fact]
    public void Nested_layouts_are_copied_in_by_path()
    {
        using var host = new HeadlessHost();
        using var assets = new UiAssetFolder();
        assets.WriteText("Assets/Game/GameRes/Prefabs/UI/piece.prefab", """{ "name": "Piece", "children": [ { "name": "Label", "components": [ { "type": "Text", "text": "x" } ] } ] }""");
        // The entry that refers to the piece overrides its name and position, so the copied root
        // is found as "Slot" at (5, 6) and no longer as "Piece".
        assets.WriteText("Assets/Game/GameRes/Prefabs/UI/host.prefab", """{ "name": "Host", "children": [ { "prefab": "Assets/Game/GameRes/Prefabs/UI/piece.prefab", "name": "Slot", "rect": { "pos": [5, 6] } } ] }""");
        var copy = EngineObject.Instantiate(AssetDatabase.Load<GameObject>("Assets/Game/GameRes/Prefabs/UI/host.prefab")!);
        var slot = copy.Transform.Find("Slot")!;
        Assert.Equal(new Vector2(5, 6), slot.AnchoredPosition);
        // The label comes from the piece's own document, which shows that its children are kept
        // under the renamed root.
        Assert.Equal("x", slot.Find("Label")!.GetComponent<UIText>()!.Text);
    }
}
