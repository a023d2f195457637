namespace Bendgrid.Game;

/// <summary>
/// A native ad: its parts for the game's own labels and images, and the registration of the objects that
/// show them, which makes those objects open the ad's address when clicked.
/// </summary>
public sealed class NativeAd
{
    readonly string? headline, body, callToAction;
    readonly Texture? icon, adChoicesLogo;
    readonly List<Texture> images;
    readonly string clickUrl;
    readonly Action<string> open;

    public NativeAd(string? headline, string? body, string? callToAction, Texture? icon, Texture? adChoicesLogo, List<Texture>? images, string clickUrl, Action<string> open)
    {
        this.headline = headline; this.body = body; this.callToAction = callToAction;
        this.icon = icon; this.adChoicesLogo = adChoicesLogo;
        this.images = images ?? new List<Texture>();
        this.clickUrl = clickUrl;
        this.open = open;
    }

    public bool IsDestroyed { get; private set; }

    public string? GetHeadlineText() => headline;
    public string? GetBodyText() => body;
    public string? GetCallToActionText() => callToAction;
    public Texture? GetIconTexture() => icon;
    public Texture? GetAdChoicesLogoTexture() => adChoicesLogo;
    public List<Texture> GetImageTextures() => images;

    public bool RegisterIconImageGameObject(GameObject? go) => Register(go);
    public bool RegisterAdChoicesLogoGameObject(GameObject? go) => Register(go);
    public bool RegisterHeadlineTextGameObject(GameObject? go) => Register(go);
    public bool RegisterCallToActionGameObject(GameObject? go) => Register(go);

    /// <summary>Registers the image objects; returns how many took.</summary>
    public int RegisterImageGameObjects(List<GameObject>? list)
    {
        int n = 0;
        if (list != null)
            foreach (GameObject go in list)
                if (Register(go)) n++;
        return n;
    }

    public void Destroy() => IsDestroyed = true;

    internal void Click()
    {
        if (!IsDestroyed) open(clickUrl);
    }

    bool Register(GameObject? go)
    {
        if (IsDestroyed || go == null || go.IsDestroyed || go.GetComponent<RectTransform>() == null) return false;
        (go.GetComponent<NativeAdClick>() ?? go.AddComponent<NativeAdClick>()).ad = this;
        return true;
    }
}

/// <summary>Makes a registered object of a native ad clickable; it opens the ad it was last registered for.</summary>
public sealed class NativeAdClick : Component
{
    public NativeAd? ad;

    protected override void OnCreate()
    {
        if (gameObject.GetComponent<Graphic>() is { } g) g.raycastTarget = true;
        (GetComponent<Button>() ?? gameObject.AddComponent<Button>()).onClick.AddListener(Click);
    }

    void Click() => ad?.Click();
}
