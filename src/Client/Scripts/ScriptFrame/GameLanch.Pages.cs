using System.Runtime.CompilerServices;
using Engine;
using Engine.Tweening;
using RORariduv;

namespace ZORuvav;

// Paging carousel and recycling list members of the script layer's facade.
public partial class GameLanch
{
    /// <summary>Seconds between two auto-advance steps of a carousel.</summary>
    public const float AutoAdvanceSeconds = 10f;

    // Each carousel's auto-advance sequence: a second call replaces it instead of adding a second advance.
    private static readonly ConditionalWeakTable<PageView, Sequence> s_autoAdvance = [];

    /// <summary>On the object's recycling list: set up without a cell callback, then the cell action, then the list of <paramref name="count"/> from <paramref name="startIndex"/>.</summary>
    public static void UpdateUICircularScrollView(SceneObject? obj, int count, int startIndex, Action<SceneObject, int>? cellAction)
    {
        if (obj?.GetComponent<UICircularScrollView>() is not { } list)
        {
            return;
        }

        list.Init(null);
        list.AddUpdateCallBack(cellAction);
        list.ShowList(count, startIndex);
    }

    /// <summary>The object's carousel after its set-up; null when it has none.</summary>
    public static PageView? getPageView(SceneObject? obj)
    {
        var view = obj?.GetComponent<PageView>();
        view?.Init();
        return view;
    }

    public static PageDataHandle GetPageDataHandle() => new();

    public static List<PageDataHandle> getPangHandleList() => [];

    public static void PageHanldleAddPages(PageDataHandle record, List<PageDataHandle> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Add(record);
    }

    /// <summary>The last record's countdown becomes <paramref name="time"/>; then the live view shows its current record again.</summary>
    public static void ShopUpdateCurPage(List<PageDataHandle>? list, PageView? view, int time)
    {
        if (list is { Count: > 0 })
        {
            list[^1].time = time;
        }

        if (view.Exists())
        {
            view!.updateCurPage();
        }
    }

    /// <summary>Gives the records to the view and advances it every 10 s while it lives; an earlier call's advance stops.</summary>
    public static void AddPagesAndPlayAnim(PageView view, List<PageDataHandle>? list)
    {
        ArgumentNullException.ThrowIfNull(view);
        view.AddPages(list);
        if (s_autoAdvance.TryGetValue(view, out var earlier))
        {
            earlier.Kill();
            s_autoAdvance.Remove(view);
        }

        var sequence = Tween.Sequence().AppendInterval(AutoAdvanceSeconds).AppendCallback(() => AutoAdvance(view));
        sequence.SetLoops(-1);
        sequence.SetTarget(view);
        s_autoAdvance.Add(view, sequence);
    }

    private static void AutoAdvance(PageView view)
    {
        if (!view.Exists())
        {
            return;
        }

        if (!view.isAutoMove)
        {
            view.isAutoMove = true;
            return;
        }

        if (view.isJump)
        {
            view.isJump = false;
            return;
        }

        if (view.curIndex == view.datas.Count - 1)
        {
            view.moveToPageAnim(0, PageMoveType.Next);
        }
        else
        {
            view.NextPage();
        }
    }
}
