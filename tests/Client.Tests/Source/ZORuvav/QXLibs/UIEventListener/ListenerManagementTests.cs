/*
 * Drives the pointer listeners and other UI input helpers directly, by calling their pointer
 * methods with a shared event object. Listeners are components on _go that UIEventListenerMgr
 * adds, clears and removes by their type. The raycaster test takes its hits and its camera from
 * the fakes at the end of the class. Screen size and the physics provider are static, so the tests
 * that replace them put them back in a finally block.
 */
using System.Numerics;
using Client.Tests.Base;
using Engine;
using Engine.UI;
using RORariduv;
using RORariduv.UIBase;
using ZORuvav;

namespace Client.Tests.UIEventListener;

/// <summary>Callback lists, the manager, the press behaviour, the hit rewriting and the click area.</summary>
public sealed class ListenerManagementTests : EngineFixture
{
    private static readonly PointerEventData s_data = new(null);
    private readonly SceneObject _go;

    public ListenerManagementTests()
    {
        _go = new SceneObject("Go");
    }

    [Fact]
    public void RemoveEventCBFunc_LastCallback_DestroysListenerButAbsentOneChangesNothing()
    {
        PointerEventListener.EventListenerDeleg a = (_, _) => { };
        PointerEventListener.EventListenerDeleg b = (_, _) => { };
        UIEventListenerMgr.RegisterEventListener<PointerDownListener>(_go, a);
        var listener = _go.GetComponent<PointerDownListener>()!;

        // This callback was never registered, so the list keeps its one entry and the listener
        // lives on. Removing the registered one empties the list, and that destroys the component.
        listener.RemoveEventCBFunc(b);
        Assert.True(listener.Exists());
        listener.RemoveEventCBFunc(a);
        Assert.False(listener.Exists());
        Assert.Null(_go.GetComponent<PointerDownListener>());
    }

    [Fact]
    public void NotifyEventCBFunc_CallbacksAppendedAndListenerDestroyedInsideTheWalk_EndsCleanly()
    {
        var calls = new List<string>();
        var listener = UIEventListenerMgr.AddEventListener<PointerUpListener>(_go)!;
        // A callback added during a notification is still called in the same walk. Here it also
        // removes the listener, so the walk has to end cleanly on a component that has just been
        // destroyed.
        listener.AddEventCBFunc((_, _) =>
        {
            calls.Add("first");
            listener.AddEventCBFunc((go, _) =>
            {
                calls.Add("appended");
                UIEventListenerMgr.RemoveEventListener<PointerUpListener>(go);
            });
        });

        listener.OnPointerUp(s_data);

        Assert.Equal(["first", "appended"], calls);
        Assert.False(listener.Exists());
        Assert.Empty(Errors);
    }

    [Fact]
    public void Manager_MissingObjectOrListener_DoesNothing()
    {
        Assert.Null(UIEventListenerMgr.AddEventListener<DragListener>(null));
        UIEventListenerMgr.RegisterEventListener<DragListener>(null, (_, _) => { });
        // The object has no DragListener yet, so this call and the next find nothing to change and
        // must not add one or log an error.
        UIEventListenerMgr.SetEnableEventListener<DragListener>(_go, false);
        UIEventListenerMgr.ClearEventCallBack<DragListener>(_go);
        UIEventListenerMgr.RemoveEventListener<DragListener>(null);

        UIEventListenerMgr.RegisterEventListener<DragListener>(_go, (_, _) => { });
        UIEventListenerMgr.RegisterEventListener<PointerEnterListener>(_go, (_, _) => { });
        // Clearing the callbacks leaves the component in place with a count of 0, unlike removing
        // the last callback one by one. ClearAllEventListener takes away the components
        // themselves, whatever their listener type.
        UIEventListenerMgr.ClearEventCallBack<DragListener>(_go);
        Assert.Equal(0, _go.GetComponent<DragListener>()!.EventCBCount);
        UIEventListenerMgr.ClearAllEventListener(_go);
        Assert.Empty(_go.GetComponents<PointerEventListener>());
    }

    [Fact]
    public void ScreenSize_ReportedZero_FallsBackTo1920By1080()
    {
        int w = Screen.Width, h = Screen.Height;
        try
        {
            Screen.SetSize(0, 0);
            // Both sides have a fallback, so callers do not get a width or height of zero.
            Assert.Equal(1920f, UIEventListenerMgr.ScreenWidth);
            Assert.Equal(1080f, UIEventListenerMgr.ScreenHeight);
        }
        finally
        {
            Screen.SetSize(w, h);
        }
    }

    [Fact]
    public void PressBehaviour_TimeHalfSecondNoPressure_ReadyAfterHalfSecondNotReadyAtRelease()
    {
        Host.StepSeconds = 0.1;
        var calls = new List<(SceneObject, bool)>();
        var press = PressBehaviour.Get(_go);
        // The condition is a press of 0.5 s; the last argument, zero, means that no pressure is
        // asked for.
        press.Init((go, ready) => calls.Add((go, ready)), 0.5f, 0f);

        press.OnPointerDown(s_data);
        // Four frames are 0.4 s and too short. Two more make 0.6 s, which leaves a frame of slack
        // around the half second.
        Host.RunFrames(4);
        Assert.Empty(calls);
        Host.RunFrames(2);
        Assert.Equal([(_go, true)], calls);
        // The release reports false to the same callback and resets the condition.
        press.OnPointerUp(s_data);

        Assert.Equal([(_go, true), (_go, false)], calls);
        Assert.False(press.isPressConditionReady);
    }

    /// <summary>
    /// The distance is multiplied by 10000 and cut to a whole number: 0.12345 gives 1234.5 and then
    /// 1234. Whatever does not fit an int becomes the smallest int, as do infinity and NaN; 300000
    /// would give 3000000000, above the limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData(0.12345f, 1234f)]
    [InlineData(-0.5f, -5000f)]
    [InlineData(float.PositiveInfinity, -2147483648f)]
    [InlineData(float.NaN, -2147483648f)]
    [InlineData(300000f, -2147483648f)]
    public void ScaledDistance_Table(float distance, float expected) =>
        Assert.Equal(expected, QXGraphicRaycaster.ScaledDistance(distance));

    [Fact]
    public void QXPhysicsRaycaster_HitsTakeTheirObjectsSortLayerOrZero()
    {
        var sorted = new SceneObject("Sorted");
        var layer = sorted.AddComponent<QXPhysicsSortLayer>();
        layer.sortingLayer = 3;
        layer.sortingOrder = 7;
        var plain = new SceneObject("Plain");
        var old = PhysicsRaycaster.Provider;
        // The plain object has no QXPhysicsSortLayer, so its hit must get layer and order 0, while
        // the other takes 3 and 7 from its component.
        PhysicsRaycaster.Provider = new FixedHits([new PhysicsHit(plain, 2.5f, Vector3.One, Vector3.UnitZ), new PhysicsHit(sorted, 4f, Vector3.One, Vector3.UnitZ)]);
        try
        {
            var raycaster = new SceneObject("Cam").AddComponent<QXPhysicsRaycaster>();
            raycaster.Camera = new WideCamera();
            var hits = new List<RaycastResult>();
            // The position (5, 5) lies inside the pixel rectangle of WideCamera.
            raycaster.Raycast(new PointerEventData(null) { Position = new Vector2(5, 5) }, hits);

            // Distances arrive scaled by 10000, so 2.5 turns into 25000 and 4 into 40000, and the
            // hits keep the provider's order.
            Assert.Equal([(plain, 0, 0, 25000f), (sorted, 3, 7, 40000f)], hits.Select(h => (h.SceneObject!, h.SortingLayer, h.SortingOrder, h.Distance)));
            Assert.All(hits, h => Assert.Equal(Vector3.One, h.WorldPosition));
        }
        finally
        {
            PhysicsRaycaster.Provider = old;
        }
    }

    [Fact]
    public void ClickArea_PostedJob_MakesFirstChildReachingBeyondParent()
    {
        // ClickArea does its work in a posted job, so the test sets the main thread's id, puts a
        // SystemManager in the scene and runs a few frames.
        QXApplication.ID_MainThread = Environment.CurrentManagedThreadId;
        new SceneObject("System").AddComponent<SystemManager>();
        var parent = new SceneObject("Btn");
        parent.AddComponent<RectTransform>().SizeDelta = new Vector2(100, 50);
        // The label is there before the click area, so finding the area at index 0 shows that it
        // was moved ahead of existing children.
        new SceneObject("Label").Transform.SetParent(parent.Transform, false);
        parent.AddComponent<ClickArea>();

        Host.RunFrames(3);

        var area = parent.Transform.GetChild(0);
        Assert.Equal("ClickArea", area.SceneObject.Name);
        Assert.NotNull(area.SceneObject.GetComponent<NonDrawingGraphic>());
        var rect = (RectTransform)area;
        // The offsets reach 20 units past the anchors to the left and right and 10 above and
        // below, so clicks just outside the button still count.
        Assert.Equal(new Vector2(-20, -10), rect.OffsetMin);
        Assert.Equal(new Vector2(20, 10), rect.OffsetMax);
        // Leaving out the label, exactly one area has been made, even though several frames ran.
        Assert.Equal(1, parent.Transform.ChildCount - 1);
        // The manager is reached through a static accessor, so it is destroyed here to keep it out
        // of later tests.
        EngineObject.DestroyImmediate(SystemManager.getInstance()!.SceneObject);
    }

    /// <summary>
    /// Answers the same hits whatever the ray, distance or mask, and appends them to the caller's
    /// list.
    /// </summary>
    private sealed class FixedHits(PhysicsHit[] hits) : IPhysicsRaycastProvider
    {
        public void RaycastAll(Ray ray, float maxDistance, int layerMask, List<PhysicsHit> result) => result.AddRange(hits);
    }

    /// <summary>
    /// Maps world and screen points one to one, so the screen point (5, 5) gives a ray that starts
    /// at (5, 5, 0) and runs along the z axis.
    /// </summary>
    private sealed class WideCamera : IUICamera
    {
        public Quaternion Rotation => Quaternion.Identity;

        public Rect PixelRect => new(0, 0, 10000, 10000);

        public float Depth => 0;

        public Vector3 WorldToScreenPoint(Vector3 world) => world;

        public Vector3 ScreenToWorldPoint(Vector3 screen) => screen;

        public Ray ScreenPointToRay(Vector2 screen) => new(new Vector3(screen, 0), Vector3.UnitZ);
    }
}
