namespace Bendgrid.Game;

/// <summary>The promotion canvas "CanvasPromotion": opens one promotion menu at a time.</summary>
[RunOrder(-100)] // its objects are switched off before the other views' creation hooks run
public sealed class CrosspromotionMenuManager : Component
{
    public const string CanvasName = "CanvasPromotion";

    public CrosspromotionMenu? currentMenu;
    public List<GameObject?> disabledObjects = new();
    public Button? exitOfferwall;
    public Button? exitInterstitial;

    protected override void OnCreate()
    {
        foreach (GameObject? o in disabledObjects)
            if (o != null) o.SetActive(false);
    }

    public void ShowMenu(GameObject menu)
    {
        if (currentMenu != null)
        {
            currentMenu.IsOpen = false;
            currentMenu.gameObject.SetActive(false);
        }
        currentMenu = menu.GetComponent<CrosspromotionMenu>();
        menu.SetActive(true);
        if (currentMenu != null) currentMenu.IsOpen = true;
    }

    public void CloseMenu(GameObject? menu)
    {
        if (menu == null) return;
        if (menu.GetComponent<CrosspromotionMenu>() is { } m) m.IsOpen = false;
        menu.SetActive(false);
    }

    public static void EnableObject(GameObject? o)
    {
        if (o != null && !o.activeSelf) o.SetActive(true);
    }

    public static void DisableObject(GameObject? o)
    {
        if (o != null && o.activeSelf) o.SetActive(false);
    }

    /// <summary>Whether a promotion menu is showing; Escape closes it through its own exit button first.</summary>
    public bool CloseOpenMenu()
    {
        if (currentMenu == null || !currentMenu.gameObject.activeInHierarchy) return false;
        Button? exit = currentMenu.GetComponent<CrosspromotionOfferwall>() != null ? exitOfferwall : exitInterstitial;
        if (exit != null) exit.onClick.Invoke();
        else CloseMenu(currentMenu.gameObject);
        return true;
    }

    /// <summary>Escape's hook: closes the promotion menu that is showing, if any.</summary>
    public static bool Back(World world) =>
        world.Find(CanvasName)?.GetComponent<CrosspromotionMenuManager>() is { } m && m.CloseOpenMenu();
}
