/*
 * Runs short scripts of slot changes on a canvas renderer and compares the slots left with the
 * expected list. Setting a material beyond the end grows the slots, and setting the count cuts or
 * extends them.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class CanvasRendererTests
{
    // Steps: "a@2" puts material a in slot 2 (growing the slots), "#n" sets the slot count. Expected: each slot's
    // material, "-" for an empty one.
    [Theory]
    [InlineData("", "")]
    [InlineData("a@0", "a")]
    [InlineData("a@2", "- - a")]
    [InlineData("a@0 b@1 #1", "a")]
    [InlineData("a@0 b@2 #1 #3", "a - -")]
    [InlineData("a@0 #0 #2", "- -")]
    [InlineData("a@0 b@1 #0 c@1", "- c")]
    [InlineData("a@1 b@0 #4 c@3", "b a - c")]
    public void MaterialSlots_GrownAndShrunk_HoldWhatWasSetInTheKeptSlots(string steps, string expected)
    {
        var cr = new SceneObject("R").AddComponent<CanvasRenderer>();
        var made = new Dictionary<string, Material>();
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Shrinking must forget what it cuts off: in "a@0 b@2 #1 #3" the count of 1 drops b,
            // and growing back to 3 gives empty slots, "a - -".
            if (step[0] == '#')
            {
                cr.MaterialCount = int.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture);
                continue;
            }

            var name = step[..step.IndexOf('@', StringComparison.Ordinal)];
            // One material per name within a script, so a repeated name sets the same instance
            // again.
            var m = made.TryGetValue(name, out var had) ? had : made[name] = new Material(new Shader("UI/Default", [], 3000)) { Name = name };
            cr.SetMaterial(m, int.Parse(step[(name.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture));
        }

        var slots = Enumerable.Range(0, cr.MaterialCount).Select(i => cr.GetMaterial(i)?.Name ?? "-");
        Assert.Equal(expected, string.Join(' ', slots));
        // The first index past the end and -1 must both throw, also when there are no slots.
        Assert.Throws<IndexOutOfRangeException>(() => cr.GetMaterial(cr.MaterialCount));
        Assert.Throws<IndexOutOfRangeException>(() => cr.GetMaterial(-1));
    }
}
