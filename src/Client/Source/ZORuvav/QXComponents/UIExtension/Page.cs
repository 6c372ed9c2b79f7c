/*
 * UpdateData binds a record to the page: it wires the buttons, fills the texts and picks one of
 * four looks, namely free poster, paid banner, free banner ready to claim, or free banner counting
 * down. The remaining seconds live in the record, not in the page. A one-second timer lowers them
 * in OnTick and brings the buy button back at zero. Buying a free record sets the seconds again
 * and passes through UpdateData, which closes the circle.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace ZORuvav;

/// <summary>One page of the paging carousel: price, tip, buy button, box button and, for free banners, a countdown.</summary>
public class Page : Component
{
    private const string PosterBundle = "ui/texture/activity/vip.assetpk";
    private const string BannerBundle = "ui/texture/shop.assetpk";
    private const int FreeClaimSeconds = 28800;

#pragma warning disable CA1051, IDE1006 // Authored fields.
    public Button? BuyBtn;
    public Text? price;
    public SceneObject? get;
    public SceneObject? timeNode;
    public Text? timeLabel;
    public Text? tipLabel;
    public Button? box_bg;
    public SceneObject? rewardTip;
    public SceneObject? BuyBtnBottom;
    public SceneObject? ad;
    public int schedulerId = -1;
    public Timer? timer;
    public PageDataHandle? param;
#pragma warning restore CA1051, IDE1006

    /// <summary>Hours, minutes and seconds, two digits each: 3725 gives 01:02:05.</summary>
    public static string formatSecondToHMS(int time)
    {
        int hours = time / 3600;
        // All whole minutes less those already counted as hours. Hours do not wrap at a day: 90000
        // gives 25:00:00.
        int minutes = (time / 60) - (hours * 60);
        int seconds = time % 60;
        return Two(hours) + ":" + Two(minutes) + ":" + Two(seconds);
    }

    public void UpdateData(PageDataHandle? data)
    {
        if (data is null)
        {
            return;
        }

        param = data;
        if (BuyBtn.Exists())
        {
            // The page object is reused for other records, so the old listener has to go;
            // otherwise one click would also run the action of a record shown earlier.
            BuyBtn!.OnClick.RemoveAllListeners();
            BuyBtn.OnClick.AddListener(() => OnBuy(data));
        }

        if (box_bg.Exists() && data.boxAction is not null)
        {
            data.boxAction(box_bg!.SceneObject, data.jsonData);
        }

        if (price.Exists())
        {
            price!.TextValue = data.price ?? string.Empty;
        }

        if (tipLabel.Exists())
        {
            tipLabel!.TextValue = data.tipText ?? string.Empty;
        }

        // The poster look ends here, so the buy button, countdown and price position stay as they
        // were.
        if (data.isFree && data.gtype == 0)
        {
            LoadBackground(PosterBundle, "Poster");
            SetChildActive("box_bg", false);
            return;
        }

        LoadBackground(BannerBundle, "bannerBg");
        SetChildActive("box_bg", true);
        if (!data.isFree)
        {
            SetChildActive("BuyBtn/RedPoint", false);
            ShowBuy(false);
            return;
        }

        SetChildActive("BuyBtn/RedPoint", true);
        // Zero or less means the claim is ready, so no countdown is shown.
        if (data.time < 1)
        {
            ShowBuy(data.isAd);
            return;
        }

        // One timer is created per page and kept across records; OnTick reads param on each tick
        // to decide whether there is anything to count. The label gets its first new text on the
        // next tick, not here.
        timer ??= Timer.StartTimer(SceneObject, OnTick, 1f, true, false);
        SetActive(timeNode, true);
        SetActive(BuyBtn?.SceneObject, false);
        SetActive(BuyBtnBottom, false);
        SetPriceX(0f);
        SetActive(ad, false);
    }

    protected override void OnFrame()
    {
        // Repeated each frame, so a paid page keeps its price centred and its marker hidden
        // whatever else moved them.
        if (param is { isFree: false })
        {
            SetPriceX(0f);
            SetActive(ad, false);
        }
    }

    private static string Two(int v) => (v <= 9 ? "0" : string.Empty) + v.ToString(CultureInfo.InvariantCulture);

    private static void SetActive(SceneObject? go, bool on)
    {
        // A missing or destroyed object is passed over, so callers can hand in optional fields
        // unchecked.
        if (go.Exists())
        {
            go!.SetActive(on);
        }
    }

    private void OnBuy(PageDataHandle data)
    {
        // Without an action the click does nothing at all; the countdown is not started either.
        if (data.clickAction is null)
        {
            return;
        }

        if (data.isFree)
        {
            // The seconds are set before UpdateData, which would otherwise choose the ready look,
            // and before the action, which thus runs with the countdown already in place. 28800
            // seconds show as 08:00:00.
            data.time = FreeClaimSeconds;
            UpdateData(data);
        }

        data.clickAction(data.jsonData);
    }

    // Only the page's current record counts down, and only while it is a free banner.
    private void OnTick(object? sender, QXEventArgs e)
    {
        var data = param;
        if (data is not { isFree: true } || data.gtype == 0)
        {
            return;
        }

        data.time--;
        // A record at 2 drops to 1 and shows 00:00:01; the next tick brings it to 0 and falls
        // through to the ready look.
        if (data.time > 0)
        {
            if (timeLabel.Exists())
            {
                timeLabel!.TextValue = formatSecondToHMS(data.time);
            }

            return;
        }

        // Later ticks land here too, as time goes on below zero, and apply the same look again.
        // UpdateData treats negative values as ready as well.
        SetActive(timeNode, false);
        SetActive(BuyBtn?.SceneObject, true);
        SetActive(BuyBtnBottom, true);
        if (data.isAd)
        {
            SetActive(ad, true);
            if (ad.Exists() && ad!.GetComponent<Image>() is { } marker)
            {
                // The price moves right by half the marker's width to make room for it: a marker
                // 40 wide gives 20.
                SetPriceX(marker.RectTransform.Rect.Width / 2f);
            }
        }
        else
        {
            SetActive(ad, false);
            SetPriceX(0f);
        }
    }

    /// <summary>Countdown hidden, buy button shown, the advertisement marker as <paramref name="showAd"/> says.</summary>
    private void ShowBuy(bool showAd)
    {
        SetActive(timeNode, false);
        SetActive(BuyBtn?.SceneObject, true);
        SetActive(BuyBtnBottom, true);
        SetActive(ad, showAd);
        SetPriceX(showAd ? 30f : 0f);
    }

    private void SetPriceX(float x)
    {
        if (price.Exists())
        {
            price!.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        }
    }

    /// <summary>
    /// The path is relative to this page; a child that is not found is ignored.
    /// </summary>
    private void SetChildActive(string path, bool on) => SetActive(Transform.Find(path)?.SceneObject, on);

    private void LoadBackground(string bundle, string asset)
    {
        // Without an asset service (a page outside the running client) there is nothing to load from.
        if (Services.GetAssetService() is null)
        {
            return;
        }

        GameLanch.LoadSpriteAssetToReleaseList(bundle, asset, sprite =>
        {
            // The page may be gone by the time the sprite arrives, hence the check; a null sprite
            // leaves the present background in place.
            if (sprite is not null && this.Exists() && SceneObject.GetComponent<Image>() is { } image)
            {
                image.Sprite = sprite;
            }
        });
    }
}
