/*
 * Builds the offerwall in OnFirstFrame: it takes the apps other than the running one, splits them
 * over two rows, sizes each row with Row and fills it with Entry, then features one app through
 * ChangePromoApp. From then on the Next and Previous buttons go through NextApp, which moves
 * currentFeaturedIndex over the same list and redraws the featured part. The bundle field follows
 * the featured app, and OpenPromoApp opens whatever it holds. Showing and hiding are left to the
 * menu manager.
 */
namespace Bendgrid.Game;

/// <summary>
/// The offerwall: a featured app (landscape picture, icon, name) paged with Previous and Next, and the
/// other apps as icons in two rows. Built once, before its first frame, from the promotion loaded then.
/// </summary>
public sealed class CrosspromotionOfferwall : Component
{
    public const string ObjectName = "CrossPromotionOfferwall";
    public const string Medium = "OfferwallPromoApp";
    /// <summary>Half an entry's width: a row of n entries is centred by moving it n times this.</summary>
    public const float HalfEntry = 182.5f;
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    public RectTransform? ContentUp, ContentDown;
    /// <summary>A row wider than this is shrunk (its holder is scaled) so that it stays on the panel.</summary>
    public float maxRowWidth = float.PositiveInfinity;
    public Button? Next, Previous;
    public Button? PromoApp;
    public Button? ExitOfferwall;
    public GameObject? appTemplate;
    public RawImage? cover, appIcon;
    public Label? appName;
    public StoreLinks links = new();
    public string bundle = "";
    public string referral = PromotionLists.ReferralStart;
    public List<AppPromotion> apps = new();
    public int currentFeaturedIndex;
    public int numberOfApps, firstRowNumberOfApps, secondRowNumberOfApps;

    protected override void OnFirstFrame()
    {
        CrossPromotionSetup? data = PromotionView.Data(World, makeLoader: true);
        if (!PromotionView.IsOn(data)) return;
        referral = PromotionLists.Referral(World.App.identifier, Medium);
        PromoApp?.onClick.AddListener(OpenPromoApp);

        // The rows list the whole of apps, so the featured app has an icon there too.
        apps = PromotionLists.Others(data!, World.App.identifier);
        numberOfApps = apps.Count;
        // Integer division gives the odd app to the lower row: five apps make two above and three
        // below, and one app leaves the upper row empty.
        firstRowNumberOfApps = numberOfApps / 2;
        secondRowNumberOfApps = numberOfApps - firstRowNumberOfApps;

        if (ContentUp != null) Row(ContentUp, firstRowNumberOfApps);
        if (ContentDown != null) Row(ContentDown, secondRowNumberOfApps);
        for (int i = 0; i < firstRowNumberOfApps; i++) Entry(apps[i], ContentUp, i);
        for (int j = 0; j < secondRowNumberOfApps; j++) Entry(apps[firstRowNumberOfApps + j], ContentDown, j);

        ExitOfferwall?.onClick.AddListener(ClosePromotionOfferwall);
        Next?.onClick.AddListener(NextForward);
        Previous?.onClick.AddListener(NextBack);

        if (numberOfApps == 0)
        {
            // nothing but this app to promote: the offerwall stays closed
            PromotionView.Manager(this)?.CloseMenu(gameObject);
            return;
        }
        // The index is a public field and may be set before the first frame; a value outside the
        // list falls back to the first app.
        if (currentFeaturedIndex < 0 || currentFeaturedIndex > numberOfApps - 1) currentFeaturedIndex = 0;
        ChangePromoApp(currentFeaturedIndex);
        if (currentFeaturedIndex == 0) SetButton(Previous, false);
        else if (currentFeaturedIndex == numberOfApps - 1) SetButton(Next, false);
    }

    void NextForward() => NextApp(true);
    void NextBack() => NextApp(false);

    /// <summary>A row's entries sit side by side from its origin leftwards, like a layout group would place them.</summary>
    void Row(RectTransform content, int count)
    {
        // Three entries give a width of 1095, and the row is moved right by half of that, 547.5,
        // because its pivot is on its right edge.
        float width = count * HalfEntry * 2;
        content.sizeDelta = new Vector2(width, content.sizeDelta.Y);
        content.pivot = new Vector2(1f, 0.5f);
        content.anchoredPosition = new Vector2(count * HalfEntry, 0);
        // A width of 1095 with a limit of 730 gives a scale of about 0.67; the default infinite
        // limit never shrinks. The scale goes on the parent, so rows sharing one parent would both
        // get the scale of the row set last.
        float s = width > maxRowWidth ? maxRowWidth / width : 1f;
        if (content.transform.parent is { } holder) holder.localScale = new Vector3(s, s, 1);
    }

    void Entry(AppPromotion app, RectTransform? container, int slot)
    {
        if (appTemplate == null || container == null) return;
        GameObject e = World.Instantiate(appTemplate, container.transform.position);
        // Scale and rotation are reset after the move to the new parent, so the entry takes its
        // size from the row and not from the template.
        e.SetParent(container.gameObject, keepWorld: false);
        e.transform.localScale = Vector3.One;
        e.transform.localRotationZ = 0;
        if (e.GetComponent<RectTransform>() is { } rt)
        {
            rt.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
            // Slots are one entry width apart, with centres at 182.5, 547.5, 912.5 and so on from
            // the row's left edge; the height comes from the template.
            rt.anchoredPosition = new Vector2(HalfEntry + slot * HalfEntry * 2, appTemplate.transform.localPosition.Y);
        }
        e.name = app.appName;
        if (e.FindChild("Icon")?.GetComponent<RawImage>() is { } icon) icon.texture = app.appIcon;
        if (e.GetComponent<CrosspromotionOfferwallApp>() is { } entry)
        {
            entry.bundle = app.appBundle;
            if (entry.appName != null) entry.appName.text = app.appName;
        }
    }

    public void ChangePromoApp(int index)
    {
        // An index outside the list leaves the featured app and bundle as they are.
        if (index < 0 || index >= apps.Count) return;
        AppPromotion a = apps[index];
        if (cover != null) cover.texture = a.appInterstitialLandscape;
        if (appName != null) appName.text = a.appName;
        if (appIcon != null) appIcon.texture = a.appIcon;
        bundle = a.appBundle;
    }

    public void NextApp(bool forward)
    {
        if (forward)
        {
            // The index moves before the redraw, and stays put on the last app.
            if (currentFeaturedIndex < numberOfApps - 1) ChangePromoApp(++currentFeaturedIndex);
            if (currentFeaturedIndex == 1) SetButton(Previous, true);
            else if (currentFeaturedIndex == numberOfApps - 1) SetButton(Next, false);
            return;
        }
        // Tested before the step back, while the index still tells that the last app is being
        // left: with four apps, going from 3 to 2 switches Next on again.
        if (currentFeaturedIndex == numberOfApps - 1) SetButton(Next, true);
        if (currentFeaturedIndex - 1 >= 0) ChangePromoApp(--currentFeaturedIndex);
        if (currentFeaturedIndex == 0) SetButton(Previous, false);
    }

    static void SetButton(Button? b, bool on)
    {
        if (b == null) return;
        b.interactable = on;
        if (b.GetComponent<Image>() is { } img) img.color = on ? Color.White : Grey;
    }

    public void OpenPromoApp()
    {
        // The bundle is empty until an app has been featured, and a click then does nothing.
        if (bundle.Length > 0) links.Open(World, Crosspromotion.instance?.promotionData, bundle, referral);
    }

    public void ShowPromotionOfferwall()
    {
        if (!PromotionView.IsOn()) return;
        PromotionView.Manager(this)?.ShowMenu(gameObject);
    }

    public void ClosePromotionOfferwall() => PromotionView.Manager(this)?.CloseMenu(gameObject);

    protected override void OnDestroyed()
    {
        Next?.onClick.RemoveAllListeners();
        Previous?.onClick.RemoveAllListeners();
    }
}
