/*
 * Checks the carousel EnhanceScrollView: its start layout, dragging, choosing an item, the buttons
 * and bad input. Make builds the view with simple curves, adds the items and starts it by script;
 * tests then call the view or its items and run frames until the glide ends. With five items, item
 * i is centred at slider value 0.5 - (i - 2) * 0.2, which gives 0.9, 0.7, 0.5, 0.3 and 0.1. While
 * a glide runs, canChangeItem is false and further choices are ignored.
 */
using System.Numerics;
using Client.Tests.Base;
using Engine;
using Engine.UI;
using RORariduv;

namespace Client.Tests.UIExtension;

/// <summary>Five items on a straight track (x = curve input × width), canvas input.</summary>
public sealed class EnhanceScrollViewTests : EngineFixture
{
    private readonly List<SceneObject> _items = [];
    private EnhanceScrollView _view = null!;

    private void Make(int n = 5, int start = 2, InputSystemType input = InputSystemType.CanvasInput)
    {
        _view = new SceneObject("Carousel").AddComponent<EnhanceScrollView>();
        _view.inputType = input;
        // This line passes through (-1, -1) and (2, 2), so the curve returns its input unchanged;
        // with the constant scale curve, positions depend on offset and width alone.
        _view.positionCurve = AnimationCurve.Linear(-1f, -1f, 2f, 2f);
        _view.scaleCurve = AnimationCurve.Constant(-1f, 2f, 1f);
        _view.cellWidth = 100f;
        for (int i = 0; i < n; i++)
        {
            var item = new SceneObject("Item" + i);
            item.Transform.SetParent(_view.Transform, false);
            var image = new SceneObject("Image");
            image.AddComponent<RectTransform>();
            image.Transform.SetParent(item.Transform, false);
            image.AddComponent<Image>();
            item.AddComponent<EnhanceItem>();
            _items.Add(item);
        }

        // A string and an object without EnhanceItem are mixed in; the view must drop both, which
        // the count of 5 in the first test confirms.
        _view.initEnhanceScrollViewByScript([.. _items, "not an object", new SceneObject("NoItem")], start);
    }

    /// <summary>
    /// Goes by creation order, which stays fixed whatever item is in the centre.
    /// </summary>
    private EnhanceItem Item(int i) => _items[i].GetComponent<EnhanceItem>()!;

    [Fact]
    public void Start_FiveItems_OffsetsAroundTheMiddleAndSliderHalf()
    {
        Make();

        Assert.Equal(0.2f, _view.dFactor, 5);
        Assert.Equal(2, _view.mCenterIndex);
        // Neighbours lie 1/5 apart, so the offset is (i - 2) * 0.2.
        Assert.Equal([-0.4f, -0.2f, 0f, 0.2f, 0.4f], Enumerable.Range(0, 5).Select(i => MathF.Round(Item(i).CenterOffSet, 4)));
        Assert.Equal(0.5f, _view.curHorizontalValue, 5);
        Assert.Same(Item(2), _view.getCurCenterItem());
        Assert.Equal(Color.White, Item(2).image!.Color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Item(0).image!.Color);
        Assert.Single(Console("EnhanceScrollView.startCenterIndex = 2"));
        Assert.Equal(5, _view.listEnhanceItems.Count);
    }

    /// <summary>
    /// The spacing is 1/n: one third becomes 0.3333, while 1/8 = 0.125 fits without loss.
    /// </summary>
    [Theory]
    [InlineData(3, 0.3333f)]
    [InlineData(8, 0.125f)]
    public void Start_DistanceBetweenItems_RoundedToFourPlaces(int n, float factor)
    {
        Make(n, 0);

        Assert.Equal(factor, _view.dFactor, 5);
    }

    [Fact]
    public void DragThenRelease_At063_GlidesTo07AndCentresThatItem()
    {
        Make();
        // A drag of 100 moves the slider by 0.1, from 0.5 to 0.6, and the next 30 bring it to
        // 0.63.
        _view.OnDragEnhanceViewMove(new Vector2(100, 0));
        Assert.Equal(0.6f, _view.curHorizontalValue, 4);
        _view.OnDragEnhanceViewMove(new Vector2(30, 0));

        _view.OnDragEnhanceViewEnd();
        // On release the nearest item position wins: 0.63 lies 0.07 from 0.7 and 0.13 from 0.5.
        // The property already reports the target while the items are still gliding.
        Assert.Equal(0.7f, _view.curHorizontalValue, 4);
        Assert.False(_view.canChangeItem);
        Host.RunFrames(8);

        Assert.True(_view.canChangeItem);
        Assert.Same(Item(1), _view.getCurCenterItem());
        Assert.Equal(Color.White, Item(1).image!.Color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Item(2).image!.Color);
    }

    [Fact]
    public void ChooseTwoRightOfCentre_GlidesTwoStepsBackOverLerpDuration()
    {
        Make();
        int updates = 0;
        _view.setAction(() => updates++);

        _view.SetHorizontalTargetItemIndex(_items[4]);
        // Item 4 lies two steps right of the centre, so the slider goes down by 2 * 0.2, from 0.5
        // to 0.1.
        Assert.Equal(0.1f, _view.curHorizontalValue, 4);
        Host.RunFrames(3);
        Assert.False(_view.canChangeItem);
        _view.OnBtnLeftClick(); // ignored while gliding
        Host.RunFrames(5);

        Assert.True(_view.canChangeItem);
        Assert.Same(Item(4), _view.getCurCenterItem());
        // One glide reports once; the ignored button click must not add a second call.
        Assert.Equal(1, updates);
        Assert.Equal(4, _view.getCurCenterItemIndexInFirstInputList());
    }

    [Fact]
    public void RightButtonOnLastItem_CentresTheFirst()
    {
        Make(start: 4);

        // The step to the right wraps around, from index 4 to index 0.
        _view.OnBtnRightClick();
        Host.RunFrames(10);

        Assert.Same(Item(0), _view.getCurCenterItem());
    }

    [Fact]
    public void StartIndexOutOfRange_ErrorLineAndMiddleIndex()
    {
        // Valid indices run from 0 to 4, so 5 is refused and replaced by the middle, 5 / 2 = 2.
        Make(start: 5);

        Assert.Single(Console("## startCenterIndex < 0 || startCenterIndex >= listEnhanceItems.Count  out of index ##"));
        Assert.Equal(2, _view.startCenterIndex);
    }

    [Fact]
    public void WorldInputWithoutCamera_ErrorLineAndNoController()
    {
        Make(input: InputSystemType.WorldInput);

        Assert.Single(Console("## Source Camera for drag scroll view is null ##"));
        Assert.Null(_view.SceneObject.GetComponent<EnhanceScrollViewDragController>());
    }

    [Fact]
    public void NoItems_StartStopsAfterAllowingChanges()
    {
        _view = new SceneObject("Carousel").AddComponent<EnhanceScrollView>();
        // Set to false first, so that finding true afterwards proves the start routine allowed
        // changes even without items.
        _view.canChangeItem = false;

        _view.initEnhanceScrollViewByScript([], 0);
        _view.OnBtnRightClick();
        _view.OnDragEnhanceViewEnd();
        Host.RunFrames(2);

        Assert.True(_view.canChangeItem);
        Assert.Empty(Errors);
    }

    [Fact]
    public void ItemClick_GoesToTheCarouselThatStartedIt()
    {
        Make();
        var first = _view;
        // The newer view takes over the static instance, so a click routed through GetInstance
        // would reach the wrong carousel.
        var later = new SceneObject("Later").AddComponent<EnhanceScrollView>();
        Assert.Same(later, EnhanceScrollView.GetInstance);

        Item(3).OnClickEnhanceItem();

        Assert.Same(Item(3), first.getCurCenterItem());
        Assert.Null(later.getCurCenterItem());
    }

    [Fact]
    public void UDragEnhanceView_DragAndEnd_ReachTheCarousel()
    {
        Make();
        var drag = _items[0].AddComponent<UDragEnhanceView>();
        drag.SetScrollView(_view);

        // -150 moves the slider from 0.5 to 0.35, whose nearest item position is 0.3, that of item
        // 3.
        drag.OnDrag(new PointerEventData(null) { Delta = new Vector2(-150, 0) });
        Assert.Equal(0.35f, _view.curHorizontalValue, 4);
        drag.OnEndDrag(new PointerEventData(null));

        Assert.Same(Item(3), _view.getCurCenterItem());
    }
}
