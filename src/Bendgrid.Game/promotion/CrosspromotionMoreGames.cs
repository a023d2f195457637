namespace Bendgrid.Game;

/// <summary>
/// The more-games icon on the HUD: shows the icon of one promoted app after another and opens the
/// offerwall. Its first child carries the button. It hides itself when the promotion is off, when the
/// promotion canvas or its offerwall is missing, and when no app other than this one is listed.
/// </summary>
public sealed class CrosspromotionMoreGames : Component
{
    /// <summary>Seconds each app's icon stays.</summary>
    public float iconSeconds = 3f;
    public RawImage? Icon;
    public List<AppPromotion> apps = new();
    public int numberOfApps;
    public int currentAppIndex = -1;
    public CrosspromotionMenuManager? promoCanvas;
    public GameObject? offerwall;

    Button? button;
    bool ready;
    Wait? iconWait;

    protected override void OnFirstFrame()
    {
        CrossPromotionSetup? data = PromotionView.Data(World, makeLoader: false);
        button = gameObject.transform.childCount > 0 ? gameObject.transform.GetChild(0).gameObject.GetComponent<Button>() : null;
        if (PromotionView.IsOn(data))
        {
            // the running app is never its own "more games"
            apps = PromotionLists.Others(data!, World.App.identifier);
            numberOfApps = apps.Count;
            button?.onClick.AddListener(ShowPromotionOfferwall);
        }
        else gameObject.SetActive(false);

        GameObject? canvas = World.Find(CrosspromotionMenuManager.CanvasName);
        if (canvas == null)
        {
            Log.Error("Crosspromotion error. Ne postoji na sceni objekat koji se zove CanvasPromotion");
            gameObject.SetActive(false);
            return;
        }
        promoCanvas = canvas.GetComponent<CrosspromotionMenuManager>();
        if (promoCanvas == null)
        {
            Log.Error("Crosspromotion error. Objekat sa imenom CanvasPromotion nema na sebi CrosspromotionMenuManager komponentu");
            gameObject.SetActive(false); // without its manager the icon could open nothing
            return;
        }
        offerwall = canvas.FindChild(CrosspromotionOfferwall.ObjectName);
        if (offerwall == null) { gameObject.SetActive(false); return; }
        ready = true;
        if (gameObject.activeInHierarchy) StartTask(CycleIcons());
    }

    protected override void OnActivated()
    {
        if (ready) StartTask(CycleIcons());
    }

    IEnumerator<Wait?> CycleIcons()
    {
        iconWait ??= Wait.Seconds(iconSeconds);
        while (true)
        {
            ChangeMoreGamesIcon();
            if (numberOfApps == 0) yield break;
            yield return iconWait;
        }
    }

    /// <summary>The next app's icon, wrapping after the last; with no app the icon hides.</summary>
    public void ChangeMoreGamesIcon()
    {
        if (numberOfApps == 0 || apps.Count == 0) { gameObject.SetActive(false); return; }
        currentAppIndex = currentAppIndex + 1 >= numberOfApps || currentAppIndex + 1 >= apps.Count ? 0 : currentAppIndex + 1;
        if (Icon != null) Icon.texture = apps[currentAppIndex].appIcon;
    }

    public void ShowPromotionOfferwall()
    {
        if (!PromotionView.IsOn() || promoCanvas == null || offerwall == null) return;
        if (AudioManager.instance != null) AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        promoCanvas.ShowMenu(offerwall);
    }

    public void ClosePromotionOfferwall() => promoCanvas?.CloseMenu(offerwall);

    protected override void OnDestroyed() => button?.onClick.RemoveAllListeners();
}
