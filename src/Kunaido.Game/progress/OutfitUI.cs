namespace Kunaido.Game.Progress;

/// <summary>The outfit screen: one button per skin, kunai and rope, entry n being outfit n of its kind.</summary>
public sealed class OutfitUI : Component, INamedScreen
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    string INamedScreen.ScreenName => ScreenNames.Outfits;

    public OutfitBtn[] skins = Array.Empty<OutfitBtn>();
    public OutfitBtn[] kunais = Array.Empty<OutfitBtn>();
    public OutfitBtn[] ropes = Array.Empty<OutfitBtn>();

    public OutfitBtn? GetSkinBtn(int id) => At(skins, id);
    public OutfitBtn? GetKunaiBtn(int id) => At(kunais, id);
    public OutfitBtn? GetRopeBtn(int id) => At(ropes, id);

    public void RefreshSkin() => Refresh(skins);
    public void RefreshKunai() => Refresh(kunais);
    public void RefreshRope() => Refresh(ropes);

    public void PressedBackBtn()
    {
        Shared.Play?._Pause(false);
        if (GetComponent<ClosePanel>() is { } close && gameObject.activeInHierarchy) close.Close(null);
        else gameObject.SetActive(false);
    }

    private void Refresh(OutfitBtn[] buttons)
    {
        foreach (var b in buttons) b?.Load();
        Shared.Play?.RefreshPlayerOutfit();
    }

    private static OutfitBtn? At(OutfitBtn[] buttons, int id) => (uint)id < (uint)buttons.Length ? buttons[id] : null;
}
