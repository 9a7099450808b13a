namespace Kunaido.Game.LevelPlay;

/// <summary>At a level's root: whether its outcome plays as a change of pictures, and the pictures.</summary>
public sealed class Level : Component
{
    public bool lossChuyenCanh;
    public bool winChuyenCanh;
    public GameObject? startScene;
    public GameObject[] lossScenes = Array.Empty<GameObject>();
    public GameObject[] winScenes = Array.Empty<GameObject>();

    public void ChangeLevel(bool change)
    {
        winChuyenCanh = change;
        lossChuyenCanh = !change;
    }
}
