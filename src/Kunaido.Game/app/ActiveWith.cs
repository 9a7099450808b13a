namespace Kunaido.Game.App;

/// <summary>Shows and hides other objects together with this one, e.g. world effects that belong to a panel.</summary>
public sealed class ActiveWith : Component
{
    public GameObject[] targets = Array.Empty<GameObject>();

    protected override void OnEnable() => Set(true);
    protected override void OnDisable() => Set(false);

    private void Set(bool active)
    {
        foreach (var t in targets)
            if (t != null && t.IsAlive) t.SetActive(active);
    }
}
