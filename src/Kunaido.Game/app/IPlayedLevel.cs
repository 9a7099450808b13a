namespace Kunaido.Game.App;

/// <summary>
/// The level being played as the ninja and the opponents read it: its ninja, whether play is held, the layer
/// masks of every physics query, and the few things the ninja tells it (a throw, the first move, the bomb).
/// </summary>
public interface IPlayedLevel
{
    Player? player { get; }

    /// <summary>Play is held (a screen in front, the pause).</summary>
    bool paused { get; }

    /// <summary>The level is out of play: decided, or a deciding sequence runs.</summary>
    bool finished { get; }

    /// <summary>A screen or panel stands in front of the level and takes the touches.</summary>
    bool ScreenInFront { get; }

    /// <summary>The first level's hand showing how to throw; the first touch hides it.</summary>
    GameObject? tutorialAnim { get; }

    /// <summary>The in-level buttons answer (off while the ninja follows its rope).</summary>
    bool canControlUI { get; set; }

    LayerMask platformLM { get; }
    LayerMask playerLM { get; }
    LayerMask enemyLM { get; }
    LayerMask enemyLookLM { get; }
    LayerMask playerLookLM { get; }

    /// <summary>The ninja has left where the level placed it (pulled, or fallen).</summary>
    bool FirstMove { get; }

    void CountThrow();
    void FirstMoveExcuted();

    /// <summary>The ninja's bomb goes off: every hostile enemy that can fight dies.</summary>
    void Explose();
}
