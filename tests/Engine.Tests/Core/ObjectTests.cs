/*
 * Covers the object model: copying, component and object searches, active flags, scene loads, and
 * the rotation and rectangle maths behind transforms. Most tests build a small tree of
 * SceneObjects and read it back; the Euler tests call EngineMath alone. The activation test is the
 * involved one: it plays a string of steps, and Peeker components check all listed objects after
 * each step and from within their own enable and disable hooks.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Core;

public sealed class ObjectTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Carries the three kinds of field that a copy treats differently: a reference to an object, a
    /// plain value and a list.
    /// </summary>
    public sealed class Holder : Component
    {
        public SceneObject? Other;
        public int Value;
        public List<int> Numbers = [];
    }

    [Fact]
    public void Instantiate_InnerReference_RemappedToCopy()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var h = root.AddComponent<Holder>();
        h.Other = child;
        h.Value = 7;
        h.Numbers.Add(1);
        // Copying a component copies its whole object with the children, and returns the matching
        // component on the copy.
        var copy = EngineObject.Instantiate(h);
        Assert.NotSame(h, copy);
        Assert.Equal(7, copy.Value);
        // The reference pointed inside the copied tree, so it must now point at the copy's own
        // child and not at the original one.
        Assert.Same(copy.Transform.GetChild(0).SceneObject, copy.Other);
        // With a shared list, adding a number to the copy would change the original too.
        Assert.NotSame(h.Numbers, copy.Numbers);
    }

    [Fact]
    public void GetComponentsInChildren_SelfFirstDepthFirst()
    {
        var a = new SceneObject("a", typeof(Holder), typeof(Holder));
        var b = new SceneObject("b", typeof(Holder));
        var c = new SceneObject("c", typeof(Holder));
        var d = new SceneObject("d", typeof(Holder));
        b.Transform.SetParent(a.Transform);
        c.Transform.SetParent(b.Transform);
        d.Transform.SetParent(a.Transform);
        d.SetActive(false);
        // "a" appears twice as it has two holders; "c" comes before "d" because the search
        // finishes the branch of "b" first. The inactive "d" is left out unless asked for.
        Assert.Equal(["a", "a", "b", "c"], a.GetComponentsInChildren<Holder>().Select(h => h.Name));
        Assert.Equal(["a", "a", "b", "c", "d"], a.GetComponentsInChildren<Holder>(includeInactive: true).Select(h => h.Name));
        // The search upwards starts at the component's own object, so "c" finds its own holder
        // before that of "b" or "a".
        Assert.Same(c.GetComponent<Holder>(), c.GetComponentInParent<Holder>());
    }

    // Components keep their object's active flag: each one must answer as its object does after every step and
    // inside the enable and disable calls it causes (while siblings are still to be told). Steps: "p-"/"p+"
    // deactivate/activate the parent, "c-"/"c+" the child, "in"/"out" parent the child under the parent or make
    // it a root, "rect" gives the child a RectTransform, "add" adds a component, "copy" copies the parent (its
    // copy is checked too), "kill" destroys the child.
    [Theory]
    [InlineData("p- in add p+")]
    [InlineData("in p- add rect c- p+ c+")]
    [InlineData("c- add rect in c+ p- out")]
    [InlineData("in add p- copy p+ p-")]
    [InlineData("in add kill")]
    public void IsActiveAndEnabled_ThroughActivationSteps_FollowsTheObject(string steps)
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        // The static state is set before any Peeker is added, because AddComponent already calls
        // OnEnabled, which walks Objects. It also has to be reset for each row of the theory.
        Peeker.Objects = [parent, child];
        Peeker.Checks = 0;
        Peeker.Wrong.Clear();
        parent.AddComponent<Peeker>();
        parent.AddComponent<Peeker>();
        child.AddComponent<Peeker>();
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "p-" or "p+":
                    // The second character is the sign: "p+" activates and "p-" deactivates.
                    parent.SetActive(step[1] == '+');
                    break;
                case "c-" or "c+":
                    child.SetActive(step[1] == '+');
                    break;
                case "in":
                    child.Transform.SetParent(parent.Transform);
                    break;
                case "out":
                    child.Transform.SetParent(null);
                    break;
                case "rect":
                    child.AddComponent<RectTransform>();
                    break;
                case "add":
                    child.AddComponent<Peeker>();
                    break;
                case "copy":
                    var copy = EngineObject.Instantiate(parent);
                    // The copy joins the list only after Instantiate returns, so hooks that run
                    // during the copying do not check it. An object with two Peekers is listed
                    // twice, which only repeats its checks.
                    Peeker.Objects.AddRange(copy.GetComponentsInChildren<Peeker>(includeInactive: true).Select(h => h.SceneObject));
                    break;
                // "kill" ends up here. The child stays in Objects, so the check after this step
                // also looks at a destroyed object.
                default:
                    EngineObject.DestroyImmediate(child);
                    break;
            }

            Peeker.CheckAll(step);
        }

        Assert.Empty(Peeker.Wrong);
        // Each step adds one check directly, so a total above the number of steps means that hooks
        // ran checks as well; those from the AddComponent calls before the loop count too.
        Assert.True(Peeker.Checks > steps.Split(' ').Length, "no check ran inside an enable or disable call");
    }

    private sealed class Peeker : Component
    {
        public static List<SceneObject> Objects { get; set; } = [];

        public static int Checks { get; set; }

        // Failures are collected: the lifecycle logs what its calls throw.
        public static List<string> Wrong { get; } = [];

        public static void CheckAll(string when)
        {
            Checks++;
            foreach (var so in Objects)
            {
                foreach (var c in so.GetComponents<Component>())
                {
                    // Worked out afresh from the object's current state, to compare with the flag
                    // the component keeps. EnabledNotified is part of it, so a component for which
                    // that is still false must answer false even if its object is already active.
                    bool expected = c.Enabled && !c.IsDestroyed && so.ActiveInHierarchy && c.EnabledNotified;
                    if (expected != c.IsActiveAndEnabled)
                    {
                        Wrong.Add(when + ": " + so.Name + " " + c.GetType().Name);
                    }
                }
            }
        }

        protected override void OnEnabled() => CheckAll("enabling " + Name);

        protected override void OnDisabled() => CheckAll("disabling " + Name);
    }

    [Fact]
    public void FindWithTag_UndefinedTag_Throws()
    {
        var o = new SceneObject("p") { Tag = "Player" };
        Assert.Same(o, SceneObject.FindWithTag("Player"));
        // An unknown tag is an error, unlike an unknown name, for which Find gives null.
        Assert.Throws<ArgumentException>(() => SceneObject.FindWithTag("NoSuchTag"));
    }

    [Fact]
    public void Find_InactiveOrDestroyed_NotReturned()
    {
        var o = new SceneObject("x");
        Assert.Same(o, SceneObject.Find("x"));
        o.SetActive(false);
        Assert.Null(SceneObject.Find("x"));
        Assert.DoesNotContain(SceneObject.FindObjectsOfType<Transform>(), t => t.SceneObject == o);
    }

    [Fact]
    public void LoadScene_Single_DestroysAllButKept()
    {
        var kept = new SceneObject("kept");
        // Marked before the load, as the load destroys the objects that are not kept.
        SceneObject.KeepAcrossSceneLoads(kept);
        var gone = new SceneObject("gone");
        Scene? loaded = null;
        SceneManager.RegisterSceneBuilder("Level", _ => new SceneObject("inLevel").Layer = 0);
        SceneManager.SceneLoaded += (s, _) => loaded = s;
        SceneManager.LoadScene("Level");
        Assert.True(gone.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Equal("Level", loaded?.Name);
        // Single also proves that the kept object is not among the roots of the new active scene.
        Assert.Equal("inLevel", SceneManager.ActiveScene.GetRootObjects().Single().Name);
    }

    [Theory]
    [InlineData(0f, 90f, 0f, 2, 1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 2, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 90f, 0, 0f, 1f, 0f)]
    public void Euler_AxisTurns_LeftHandedYUp(float x, float y, float z, int axis, float fx, float fy, float fz)
    {
        // The axis parameter picks the vector to turn: 0 is X, 1 is Y and 2 is Z. So 90 degrees
        // about Y takes +Z to +X, about X takes +Z to -Y, and about Z takes +X to +Y.
        Vector3[] axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        var f = EngineMath.Rotate(EngineMath.Euler(x, y, z), axes[axis]);
        Assert.Equal(fx, f.X, 4);
        Assert.Equal(fy, f.Y, 4);
        Assert.Equal(fz, f.Z, 4);
    }

    [Fact]
    public void Euler_Order_ZThenXThenY()
    {
        var q = EngineMath.Euler(30f, 40f, 50f);
        // Multiply applies its right-hand operand first, so the nesting reads from the inside out:
        // Z by 50, then X by 30, then Y by 40.
        var manual = EngineMath.Multiply(EngineMath.Euler(0, 40, 0), EngineMath.Multiply(EngineMath.Euler(30, 0, 0), EngineMath.Euler(0, 0, 50)));
        var v = new Vector3(0.3f, -0.7f, 1.1f);
        Assert.True(Vector3.Distance(EngineMath.Rotate(q, v), EngineMath.Rotate(manual, v)) < 1e-4f);
        // The same quaternion as a System.Numerics matrix must move the vector alike, so the two
        // can be mixed.
        var viaMatrix = Vector3.Transform(v, Matrix4x4.CreateFromQuaternion(q));
        Assert.True(Vector3.Distance(EngineMath.Rotate(q, v), viaMatrix) < 1e-4f);
    }

    [Theory]
    [InlineData(-90f, 0f, 0f, 270f, 0f, 0f)]
    [InlineData(10f, -30f, 400f, 10f, 330f, 40f)]
    [InlineData(0f, 360f, -0f, 0f, 0f, 0f)]
    [InlineData(20f, 190f, -170f, 20f, 190f, 190f)]
    public void LocalEulerAngles_RoundTrip_InRange(float x, float y, float z, float ex, float ey, float ez)
    {
        var t = new SceneObject("e").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var e = t.LocalEulerAngles;
        // The upper bound shuts out 360 itself: the row that writes 360 has to read back 0. Others
        // wrap by a full turn, as -30 to 330 and 400 to 40.
        Assert.InRange(e.X, 0f, 359.9999f);
        Assert.InRange(e.Y, 0f, 359.9999f);
        Assert.InRange(e.Z, 0f, 359.9999f);
        Assert.Equal(ex, e.X, 2);
        Assert.Equal(ey, e.Y, 2);
        Assert.Equal(ez, e.Z, 2);
    }

    [Fact]
    public void RectTransform_StretchedChild_RectFromParent()
    {
        var parent = new SceneObject("p").AddComponent<RectTransform>();
        parent.SizeDelta = new Vector2(400, 200);
        var child = new SceneObject("c").AddComponent<RectTransform>();
        child.SetParent(parent, false);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        // Set after the anchors, since offsets are distances from them. The child is 400 - 10 - 30
        // = 360 wide and 200 - 20 - 40 = 140 high.
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);
        // The rectangle is relative to the pivot in the middle, so it starts at -360 / 2 = -180
        // and -140 / 2 = -70.
        Assert.Equal(new Rect(-180, -70, 360, 140), child.Rect);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        // The child spans 10 to 370 across, with its centre at 190, which is 10 left of the
        // parent's centre at 200; upwards it spans 20 to 160, with its centre at 90 against 100.
        Assert.Equal(new Vector3(-10, -10, 0), child.LocalPosition);
    }
}
