/*
 * Checks what EngineObject.Instantiate copies and when the copy comes alive. Holder carries one
 * field of each kind the copier must treat differently, and its Awoke flag shows whether Awake
 * ran. One test copies a live parent and child that refer to each other and to an object outside;
 * the other builds a template that must stay dormant until it is copied.
 */
using Counterweight.Engine;

namespace Counterweight.Engine.Tests.Core;

public sealed class InstantiateTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    public void Dispose() => m_Host.Dispose();

    private sealed class Holder : Behaviour
    {
        public GameObject? Target;
        public Holder? Peer;
        public List<Transform> Items = new();
        public int Count = 1;
        /// <summary>
        /// Private but marked serializable, so it must be copied; NotData below is public but
        /// marked out, so it must not be.
        /// </summary>
        [SerializeField] private float m_Secret = 1;
        public float Secret { get => m_Secret; set => m_Secret = value; }
        [NonSerialized] public int NotData;
        public bool Awoke;
        protected internal override void Awake() => Awoke = true;
    }

    [Fact]
    public void Copy_remaps_references_inside_the_copy_and_keeps_outside_ones()
    {
        var outside = new GameObject("Outside");
        var root = new GameObject("Root");
        var child = new GameObject("Child", root.Transform);
        var h = root.AddComponent<Holder>();
        var hc = child.AddComponent<Holder>();
        // Each value differs from its field's default, so a field the copier skipped shows up as
        // 0, 1 or null.
        h.Target = child; h.Peer = hc; h.Items.Add(child.Transform); h.Count = 5; h.Secret = 7; h.NotData = 9;
        hc.Target = outside;

        var copy = EngineObject.Instantiate(root);
        var ch = copy.GetComponent<Holder>()!;
        var cchild = copy.Transform.GetChild(0).GameObject;
        Assert.NotSame(root, copy);
        Assert.Same(cchild, ch.Target);
        Assert.Same(cchild.GetComponent<Holder>(), ch.Peer);
        Assert.Same(cchild.Transform, ch.Items[0]);
        // The list must be a new one, or adding to the copy's items would change the source's.
        Assert.NotSame(h.Items, ch.Items);
        Assert.Equal(5, ch.Count);
        Assert.Equal(7, ch.Secret);
        Assert.Equal(0, ch.NotData);
        Assert.Same(outside, cchild.GetComponent<Holder>()!.Target);
        Assert.True(ch.Awoke);
    }

    [Fact]
    public void Template_objects_never_run_and_copies_of_them_do()
    {
        GameObject template;
        // Objects made inside this scope are templates: no Awake runs and Find does not see them.
        // The copy is made after the scope closes, so it is an ordinary object.
        using (World.Current.CreatingTemplates())
        {
            template = new GameObject("Link");
            template.AddComponent<Holder>();
        }
        Assert.False(template.GetComponent<Holder>()!.Awoke);
        Assert.Null(GameObject.Find("Link"));
        var parent = new GameObject("P");
        var copy = EngineObject.Instantiate(template, parent.Transform);
        Assert.True(copy.GetComponent<Holder>()!.Awoke);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Same(copy, GameObject.Find("P/Link"));
    }
}
