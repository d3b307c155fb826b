/*
 * Covers the object model: messages sent by name, deep copying of object trees, templates, lookups
 * and activation through a hierarchy. Scene builders hand the objects they make to the test
 * through captured variables, and the test then acts on them and inspects the components. Small
 * nested behaviours record calls or hold the kinds of reference a copy has to treat differently.
 */
using System.Numerics;
using Stuntfield.Engine;

namespace Engine.Tests.Core;

public class ObjectModelTests
{
    sealed class Listener : Behaviour
    {
        public readonly List<object?> got = new();
        /// <summary>
        /// Records a marker, so a call without an argument can be told from GameOver's number in
        /// the same list.
        /// </summary>
        public void LevelComplete() => got.Add("none");
        public void GameOver(int reason) => got.Add(reason);
    }
    sealed class OtherListener : Behaviour
    {
        public int calls;
        /// <summary>
        /// Private, unlike the method of the same name in Listener, yet SendMessage must reach it
        /// too.
        /// </summary>
        void LevelComplete() => calls++;
    }

    [Fact]
    public void SendMessage_ReachesEveryComponentWithThatOperation_WithOrWithoutArgument()
    {
        Listener? a = null, b = null; OtherListener? c = null;
        using var game = CoreScene.With(() =>
        {
            var go = new GameObject("target");
            a = go.AddComponent<Listener>();
            b = go.AddComponent<Listener>();
            c = go.AddComponent<OtherListener>();
        });
        a!.gameObject.SendMessage("LevelComplete");
        a.gameObject.SendMessage("GameOver", 3);
        // No component has this method; the send must neither throw nor change what was recorded.
        a.gameObject.SendMessage("Missing");
        Assert.Equal(new object?[] { "none", 3 }, a.got);
        Assert.Equal(new object?[] { "none", 3 }, b!.got);
        Assert.Equal(1, c!.calls);
    }

    /// <summary>
    /// Each field is a separate case for copying: a reference to a child, to itself, to an object
    /// outside the tree, a list, an array and an event with a listener.
    /// </summary>
    sealed class Holder : Behaviour
    {
        public GameObject? child;
        public Holder? self;
        public Transform? outside;
        public List<GameObject> items = new();
        public int[] numbers = { 1, 2 };
        public EngineEvent clicked = new();
        public int clicks;
        public void OnClicked() => clicks++;
    }

    [Fact]
    public void Instantiate_CopiesTheTree_RemapsReferencesInside_KeepsReferencesOutside()
    {
        GameObject? template = null, outside = null;
        using var game = CoreScene.With(() =>
        {
            outside = new GameObject("outside");
            template = new GameObject("car");
            var body = new GameObject("body");
            body.transform.SetParent(template.transform);
            body.transform.localPosition = new Vector3(0, 1, 0);
            var h = template.AddComponent<Holder>();
            h.child = body; h.self = h; h.outside = outside.transform; h.items.Add(body);
            h.clicked.AddListener(h.OnClicked);
            // The template is switched off at the end of the build, so its copy is activated
            // explicitly below.
            template.SetActive(false);
        });
        var copy = EngineObject.Instantiate(template!, new Vector3(10, 0, 0), Quaternion.Identity);
        copy.SetActive(true);
        var original = template!.GetComponent<Holder>()!;
        var h = copy.GetComponent<Holder>()!;

        Assert.Equal("car(Clone)", copy.name);
        Assert.NotSame(original, h);
        Assert.Same(h, h.self);
        // References into the copied tree must point at the copy's own objects, whether held in a
        // field or inside a list.
        Assert.Same(copy.transform.GetChild(0).gameObject, h.child);
        Assert.Same(h.child, h.items[0]);
        // Containers are duplicated as well; a shared list or array would let a change in the copy
        // leak into the template.
        Assert.NotSame(original.items, h.items);
        Assert.NotSame(original.numbers, h.numbers);
        Assert.Same(outside!.transform, h.outside);
        // The body sits at local (0, 1, 0) and the copy's root is placed at (10, 0, 0) without
        // rotation, which gives (10, 1, 0).
        Assert.Equal(new Vector3(10, 1, 0), h.child!.transform.position);

        h.clicked.Invoke();
        // The listener was bound to the template's Holder. The copied event must call the copy's
        // method instead, so the clicks are 0 and 1.
        Assert.Equal((0, 1), (original.clicks, h.clicks));
        Assert.False(template.activeSelf);
    }

    [Fact]
    public void Templates_NeverRun_AndTheirCopiesDo()
    {
        var template = GameObject.CreateTemplate("ring");
        var r = template.AddComponent<Recorder>();
        using var game = CoreScene.With(() => { });
        game.Frames(2);
        Assert.Empty(r.journal);
        // Unlike the copy of a deactivated object, the copy of a template runs without a SetActive
        // call.
        var copy = EngineObject.Instantiate(template).GetComponent<Recorder>()!;
        game.Frames(1);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate" }, copy.journal.Skip(0));
        // Stays empty although the copy has journalled five callbacks, so the two do not share one
        // list.
        Assert.Empty(r.journal);
    }

    [Fact]
    public void Find_SeesOnlyActiveObjects_ByNamePathAndTag()
    {
        using var game = CoreScene.With(() =>
        {
            var canvas = new GameObject("Canvas") { tag = "Canves" };
            var panel = new GameObject("Panel");
            panel.transform.SetParent(canvas.transform);
            // Carries the same tag as the canvas, so the single match below proves that inactive
            // objects are left out.
            var hidden = new GameObject("Hidden") { tag = "Canves" };
            hidden.SetActive(false);
        });
        Assert.NotNull(GameObject.Find("Panel"));
        Assert.NotNull(GameObject.Find("Canvas/Panel"));
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Canves"));
        Assert.Equal("Canvas", GameObject.FindWithTag("Canves")!.name);
        Assert.Null(GameObject.FindWithTag("Car"));
    }

    [Fact]
    public void FindObjectOfType_SkipsDisabledAndInactive_UnlessAsked()
    {
        using var game = CoreScene.With(() =>
        {
            var go = new GameObject("a");
            // Two different reasons to be skipped: here a disabled component on an active object,
            // below an enabled component on an inactive object.
            go.AddComponent<Recorder>().enabled = false;
            var off = new GameObject("b");
            off.AddComponent<Listener>();
            off.SetActive(false);
        });
        Assert.Null(EngineObject.FindObjectOfType<Recorder>());
        Assert.Null(EngineObject.FindObjectOfType<Listener>());
        Assert.NotNull(EngineObject.FindObjectOfType<Recorder>(includeInactive: true));
        Assert.NotNull(EngineObject.FindObjectOfType<Listener>(includeInactive: true));
    }

    [Fact]
    public void DeactivatingAParent_DisablesChildren_AndReactivatingEnablesThemAgain()
    {
        Recorder? child = null; GameObject? parent = null;
        using var game = CoreScene.With(() =>
        {
            parent = new GameObject("p");
            var c = new GameObject("c");
            c.transform.SetParent(parent.transform);
            child = c.AddComponent<Recorder>();
        });
        game.Frames(1);
        child!.journal.Clear();
        parent!.SetActive(false);
        Assert.False(child.gameObject.activeInHierarchy);
        // The child's own flag is untouched by its parent, which is how it can come back when the
        // parent does.
        Assert.True(child.gameObject.activeSelf);
        game.Frames(1);
        parent.SetActive(true);
        // The frame run in between adds no Update, and coming back repeats neither Awake nor
        // Start.
        Assert.Equal(new[] { "r.OnDisable", "r.OnEnable" }, child.journal);
    }
}
