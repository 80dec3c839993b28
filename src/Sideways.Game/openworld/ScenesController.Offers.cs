using Sideways.Engine;

namespace Sideways.Game;

// The pieces of the side activities the rest of the scene leans on: the offer timer every
// interstitial restarts, the queued cash gains and the radio.
public partial class ScenesController
{
    public const float OfferRetrySeconds = 10f;
    public const float OfferCountdownSeconds = 5f;

    /// <summary>Cash gained but not paid yet; paid one second after the last gain.</summary>
    public int CashAmountToUpdate;

    public float unscaledLoadingTime, loadingTime;
    /// <summary>Countdown panel shown before an offer.</summary>
    public GameObject loadingPanel;
    public Text loadingText;
    /// <summary>Offer panels shown in turn.</summary>
    public GameObject[] offerPanels = Array.Empty<GameObject>();
    /// <summary>Seconds between offers.</summary>
    public int OfferTime = 120;
    public int offerIndex;
    public bool OfferpanelActive;

    public AudioSource audioSource;
    public AudioClip[] tracks = Array.Empty<AudioClip>();
    public Text trackText;
    public int currentTrackIndex;

    // ---- offer timer ----

    public void StartNextTimer(int Maxtime)
    {
        CancelInvoke(nameof(ShowLoading));
        Invoke(nameof(ShowLoading), Maxtime);
    }

    /// <summary>Stops a countdown and the pending start, and starts the full interval again.</summary>
    public void ResetOfferTime()
    {
        CancelInvoke(nameof(UpdateLoadingCountdown));
        CancelInvoke(nameof(ShowLoading));
        Show(loadingPanel, false);
        StartNextTimer(OfferTime);
    }

    /// <summary>Cancels a countdown that is on screen (pause, phone, panels); the interval starts again.</summary>
    public void CloseOfferManually()
    {
        if (!loadingPanel || !loadingPanel.activeSelf) return;
        CancelInvoke(nameof(UpdateLoadingCountdown));
        loadingPanel.SetActive(false);
        StartNextTimer(OfferTime);
    }

    /// <summary>Whether something on screen holds back the timed offers.</summary>
    public bool OffersBlocked()
    {
        if (WastedPanel && WastedPanel.activeInHierarchy) return true;
        if (MobileOpened) return true;
        return OpenWorldEvents.OffersBlocked();
    }

    void ShowLoading()
    {
        if (OffersBlocked())
        {
            StartNextTimer((int)OfferRetrySeconds);
            return;
        }
        // A scene without offer panels has nothing to count down to.
        if (offerPanels.Length == 0) return;
        loadingTime = OfferCountdownSeconds;
        unscaledLoadingTime = loadingTime;
        Show(loadingPanel, true);
        UpdateLoadingCountdown();
        InvokeRepeating(nameof(UpdateLoadingCountdown), 1f, 1f);
    }

    void UpdateLoadingCountdown()
    {
        if (Time.timeScale > 0f) loadingTime -= 1f;
        unscaledLoadingTime = loadingTime;
        if (loadingText) loadingText.text = Mathf.CeilToInt(loadingTime).ToString();
        if (loadingTime > 0f) return;
        CancelInvoke(nameof(UpdateLoadingCountdown));
        Show(loadingPanel, false);
        ShowOffer();
    }

    void ShowOffer()
    {
        if (OffersBlocked())
        {
            StartNextTimer((int)OfferRetrySeconds);
            return;
        }
        if (offerPanels.Length == 0) return;
        if (offerIndex >= offerPanels.Length) offerIndex = 0;
        OfferpanelActive = true;
        MuteCar(true);
        Show(offerPanels[offerIndex], true);
        Time.timeScale = 0.05f;
    }

    /// <summary>An offer panel's close button.</summary>
    public void CloseOffer(GameObject panel)
    {
        Show(panel, false);
        offerIndex++;
        Time.timeScale = 1f;
        OfferpanelActive = false;
        MuteCar(false);
        ShowInter();
    }

    public void CloseOfferAd() => ShowInter();

    void MuteCar(bool mute)
    {
        if (!CarDriving || !tempCar) return;
        var attributes = tempCar.GetComponent<CarAttributes>();
        if (attributes) Show(attributes.AllAudioSources, !mute);
    }

    // ---- cash gains ----

    /// <summary>Queues a gain: shown at once as "+amount", paid with any gains that follow within a second.</summary>
    public void UpdateCashWithAnim(int Amount)
    {
        Show(CashAnim, false);
        if (Amount <= 0) return;
        Show(CashAnim, true);
        CashAmountToUpdate = PlayerInventory.Saturating(CashAmountToUpdate, Amount);
        var label = CashAnim ? CashAnim.GetComponentInChildren<Text>(true) : null;
        if (label) label.text = "+" + CashAmountToUpdate;
        CancelInvoke(nameof(UpdateCashWithDelayAndAnim));
        Invoke(nameof(UpdateCashWithDelayAndAnim), 1f);
    }

    /// <summary>
    /// Pays a gain still waiting for its second at once: a "+N" on screen is never lost to leaving
    /// the scene, pausing or quitting.
    /// </summary>
    public void PayPendingCash()
    {
        if (CashAmountToUpdate <= 0) return;
        CancelInvoke(nameof(UpdateCashWithDelayAndAnim));
        UpdateCashWithDelayAndAnim();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) PayPendingCash();
    }

    protected override void OnApplicationQuit() => PayPendingCash();

    public void UpdateCashWithDelayAndAnim()
    {
        if (PlayerInventory.Instance) PlayerInventory.Instance.UpdateCash(CashAmountToUpdate);
        var life = MiniGameController.Instance;
        if (life) life.UpdateGamePlayCash();
        CashAmountToUpdate = 0;
        if (life && life.AnimCashUpdate) life.AnimCashUpdate.gameObject.SetActive(true);
    }

    // ---- radio ----

    public void PlayTrack()
    {
        if (!audioSource || tracks.Length == 0) return;
        if (currentTrackIndex < 0 || currentTrackIndex >= tracks.Length) currentTrackIndex = 0;
        audioSource.clip = tracks[currentTrackIndex];
        audioSource.Play();
        if (trackText) trackText.text = "Track " + (currentTrackIndex + 1);
    }

    public void ChangeTrack()
    {
        if (tracks.Length == 0) return;
        currentTrackIndex = (currentTrackIndex + 1) % tracks.Length;
        PlayTrack();
    }
}
