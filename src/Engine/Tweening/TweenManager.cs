/*
 * Holds the tweens that the Tween constructor registers and advances them on each Update. Tweens
 * added while the walk runs wait in a second list, which the next Update merges in first. Killing
 * a tween leaves it in its list; the compaction that ends Update drops it.
 */
namespace Engine.Tweening;

/// <summary>Playing tweens, advanced in creation order; tweens made during the walk join the next one.</summary>
internal static class TweenManager
{
    static TweenManager() => ProcessState.Register(Reset);

    private static readonly List<Tween> s_tweens = [];
    private static readonly List<Tween> s_pending = [];
    private static bool s_walking;

    public static int Count => s_tweens.Count + s_pending.Count;

    public static void Add(Tween t) => (s_walking ? s_pending : s_tweens).Add(t);

    public static void Update(float scaledDelta, float unscaledDelta)
    {
        s_tweens.AddRange(s_pending);
        s_pending.Clear();
        s_walking = true;
        try
        {
            var n = s_tweens.Count;
            for (var i = 0; i < n; i++)
            {
                var t = s_tweens[i];
                if (!t.InSequence)
                {
                    t.Advance(t.IsUnscaled ? unscaledDelta : scaledDelta);
                }
            }
        }
        finally
        {
            s_walking = false;
        }

        // Compacts in place and keeps the order: with A, inactive B and C, C moves to slot 1 and
        // the last slot is cut. Sequence children leave the list here too.
        var w = 0;
        for (var r = 0; r < s_tweens.Count; r++)
        {
            var t = s_tweens[r];
            if (t.IsActive && !t.InSequence)
            {
                s_tweens[w++] = t;
            }
        }

        s_tweens.RemoveRange(w, s_tweens.Count - w);
    }

    public static int KillTarget(EngineObject target, bool complete)
    {
        var n = 0;
        // Walks a copy, because completing a tween runs callbacks that may create tweens and so
        // grow these lists.
        foreach (var t in (List<Tween>)[.. s_tweens, .. s_pending])
        {
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                n++;
            }
        }

        return n;
    }

    public static void KillAll()
    {
        foreach (var t in (List<Tween>)[.. s_tweens, .. s_pending])
        {
            t.Kill();
        }
    }

    public static void Reset()
    {
        s_tweens.Clear();
        s_pending.Clear();
        s_walking = false;
    }
}
