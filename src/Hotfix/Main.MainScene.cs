/*
 * Fills the main scene panel when TakePanel receives its view under the class name
 * "MainSceneBehaviour". Each widget is looked up by child name and component type and is skipped
 * when either is missing, so a partial view still gets the rest. Clicks on an offer page come back
 * through Bought, which only records the purchase in Calls and the log.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Engine.UI;
using RORariduv;
using ZORuvav;

/// <summary>The main scene's widgets: three offer pages (one a free banner), five cards on a curve and 30 numbered cells.</summary>
public static partial class Main
{
    private static void FillMainScene(SceneObject view)
    {
        if (view.Transform.Find("PageView")?.SceneObject.GetComponent<PageView>() is { } pages)
        {
            pages.Init();
            pages.AddPages(
            [
                new PageDataHandle { price = "¥6", tipText = "Starter pack", jsonData = new JsonObject { ["id"] = 1 }, clickAction = Bought },
                new PageDataHandle { price = "Free", tipText = "Daily gift", isFree = true, gtype = 1, isAd = true, jsonData = new JsonObject { ["id"] = 2 }, clickAction = Bought },
                new PageDataHandle { price = "¥30", tipText = "Monthly card", jsonData = new JsonObject { ["id"] = 3 }, clickAction = Bought },
            ]);
        }

        if (view.Transform.Find("NumberList")?.SceneObject.GetComponent<UICircularScrollView>() is { } list)
        {
            list.Init(null);
            // Set before ShowList asks for the 30 cells, so the callback is already in place when
            // they are filled. A cell without a "Num" text is left as it is.
            list.AddUpdateCallBack(static (cell, index) =>
            {
                if (QXUIBehaviour.GetChildComponent<Text>(cell.Transform, "Num") is { } label)
                {
                    label.TextValue = index.ToString(CultureInfo.InvariantCulture);
                }
            });
            list.ShowList(30, 1);
        }

        if (view.Transform.Find("Cards")?.SceneObject.GetComponent<EnhanceScrollView>() is { } cards)
        {
            // A gentle arc: the centre card in front and largest, the outer ones smaller and behind.
            cards.positionCurve = AnimationCurve.Linear(0f, -0.45f, 1f, 0.45f);
            // Both curves run over 0 to 1: at 0.5 the position is 0 and the scale 1, at either end
            // the position is ±0.45 and the scale 0.55.
            cards.scaleCurve = new AnimationCurve(new Keyframe(0f, 0.55f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0.55f));
            var track = cards.Transform.Find("Track");
            var items = new List<object?>();
            // Without a "Track" child the body never runs and the item list stays empty.
            for (int i = 0; track is not null && i < track.ChildCount; i++)
            {
                var card = track.GetChild(i).SceneObject;
                items.Add(card);
                // A card lacking either component still joins the list; it just gets no click
                // listener.
                if (card.GetComponent<Button>() is { } button && card.GetComponent<EnhanceItem>() is { } item)
                {
                    button.OnClick.AddListener(item.OnClickEnhanceItem);
                }
            }

            cards.initEnhanceScrollViewByScript(items, 2);
            QXUIBehaviour.GetChildComponent<Button>(cards.Transform, "Left")?.OnClick.AddListener(cards.OnBtnLeftClick);
            QXUIBehaviour.GetChildComponent<Button>(cards.Transform, "Right")?.OnClick.AddListener(cards.OnBtnRightClick);
        }
    }

    /// <summary>
    /// An id of 2 is recorded as "Buy(2)"; null data or an object without an id gives "Buy(-)".
    /// </summary>
    private static void Bought(JsonNode? data) => Record("Buy(" + (data?["id"]?.ToString() ?? "-") + ")");
}
