using System.Globalization;

namespace Offroad.Game;

/// <summary>The win panel's "Double the reward" offer: shown while a rewarded video is ready, it plays one and,
/// when the player has earned the reward, adds the won level's reward to the cash a second time.</summary>
/// <remarks>Sits on the win panel, which is built afresh with every gameplay scene, so it can be used once per win.
/// When the panel shows with no video ready it asks for one load; otherwise it only asks whether an ad is ready
/// until the player presses it.</remarks>
public sealed class DoubleRewardOffer : Behaviour
{
    public Button button = null!;
    public Gamplay_Manger manager = null!;
    /// <summary>The win panel's cash text, updated to the doubled amount once the reward is paid.</summary>
    public UiText? coins;

    private bool _used;

    /// <summary>Whether the offer was taken this win.</summary>
    public bool Used => _used;

    protected override void OnEnable()
    {
        // A watched video's object is replaced by an unloaded one when it closes, and nothing else loads the next:
        // without this the offer would show once a run. The load's own gates keep it to one request at a time.
        if (!_used && Ads is { } ads && !ads.IsRewardedAdReady()) ads.LoadRewardedVideo();
        Refresh();
    }

    protected override void Update() => Refresh();

    private MediationHandler? Ads
    {
        get
        {
            var ads = manager?.adsManager;
            return ads == null || ads.IsDestroyed ? null : ads;
        }
    }

    private void Refresh()
    {
        if (button == null) return;
        var show = !_used && Ads is { } ads && ads.IsRewardedAdReady();
        button.GameObject.SetActive(show);
    }

    /// <summary>The button's press: plays the rewarded video; the reward callback pays once, however often it is run
    /// (the reward slot is shared and kept, so a later rewarded ad could run it again).</summary>
    public void Press()
    {
        if (_used || Ads is not { } ads || !ads.IsRewardedAdReady()) return;
        _used = true;
        button.GameObject.SetActive(false);
        var reward = manager.WonReward;
        var coinsText = coins;
        var paid = false;
        ads.ShowRewardedVideo(() =>
        {
            if (paid) return;
            paid = true;
            var total = CashBalance.Add(reward);
            Debug.Log("Reward doubled: +" + reward.ToString(CultureInfo.InvariantCulture) + " cash, "
                      + total.ToString(CultureInfo.InvariantCulture) + " in all");
            if (coinsText is { IsDestroyed: false })
                coinsText.Value = ((long)reward * 2).ToString(CultureInfo.InvariantCulture);
        });
    }
}
