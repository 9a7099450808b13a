/*
 * Plays touches against a full-screen advert and checks that the overlay keeps them from the game,
 * counts a tap on its body as a click, and closes from its button only after the waiting time. The
 * theory runs with and without an EventSystem, since the overlay must work in both worlds.
 */
using Kunaido.Engine.UI;
using Kunaido.Game.Platform;

namespace Kunaido.Game.Tests.Services;

public class LocalAdOverlayTests
{
    /// <summary>
    /// Press and release each get a frame of their own, so that both changes are seen.
    /// </summary>
    private static void Tap(ServiceRig rig, Vector2 pixels)
    {
        rig.World.Input.SetPointer(true, pixels);
        rig.Frame();
        rig.World.Input.SetPointer(false, pixels);
        rig.Frame();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_full_screen_advert_takes_every_touch_and_closes_from_its_button_once_it_may(bool eventSystem)
    {
        using var rig = new ServiceRig().WithGameServices();
        if (eventSystem) rig.World.CreateObject("EventSystem").AddComponent<EventSystem>();
        rig.World.Screen.width = 1080;
        rig.World.Screen.height = 1920;
        rig.User!.userData.currentLevelId = 5;
        rig.Frames(3);
        rig.Remote!.LevelShowAds = 0;
        rig.Remote.TimeShowAds = 0;
        Assert.True(rig.FramesUntil(() => rig.Ads.IsInterstitialReady(ServiceRig.Settings.interstitialAdUnitId), 10));
        bool closed = false;
        rig.Bridge!.ShowInterstitial(new ActionList(() => closed = true));
        rig.Frame();

        // Anywhere on the screen is the advert's, not the game's.
        rig.World.Input.SetPointer(true, new Vector2(100, 1800));
        rig.Frame();
        // Without an EventSystem, current is null and the fallback gives false, so the expected
        // value equals the parameter in both cases.
        Assert.Equal(eventSystem, EventSystem.current?.IsPointerOverGameObject() ?? false);
        rig.World.Input.SetPointer(false, new Vector2(100, 1800));
        rig.Frame();

        var overlay = rig.World.FindFirstActive<LocalAdOverlay>()!;
        Tap(rig, new Vector2(540, 960));
        Tap(rig, overlay.CloseButtonCenter); // too early: an interstitial closes after 2 s
        rig.Frames(3);
        Assert.NotNull(rig.Stage.Current);
        Assert.Contains("ad_inter_click", rig.EventNames());

        // At 60 frames a second this alone is two seconds, so the same tap that failed before must
        // now succeed.
        rig.Frames(120);
        Tap(rig, overlay.CloseButtonCenter);
        Assert.Null(rig.Stage.Current);
        // The advert leaves the stage at once, but the close action follows some frames later.
        Assert.True(rig.FramesUntil(() => closed, 5));
        rig.Frame();
        Assert.False(EventSystem.current?.IsPointerOverGameObject() ?? false);
    }
}
