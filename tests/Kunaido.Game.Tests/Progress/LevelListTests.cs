/*
 * Checks the level list: how its buttons are built over several frames, which levels show as done,
 * current or locked, which ones react to a tap, and how stars add up. ListScene sets up a
 * HeadlessHost with just the services the list needs, instead of booting the game. Show starts the
 * building and refreshes the buttons from UserConfig's userData, so a test changes that record
 * first and then shows the list again. Level ids count from zero, while labels count from one.
 */
using Kunaido.Engine.UI;
using Kunaido.Game.Platform;

namespace Kunaido.Game.Tests.Progress;

public class LevelListTests
{
    /// <summary>A world with a content folder of <paramref name="templates"/> level templates, a user at <paramref name="position"/> and the list on a canvas.</summary>
    private sealed class ListScene : IDisposable
    {
        /// <summary>
        /// A fresh GUID gives each scene its own folder, so the templates of one test can't be
        /// counted by another.
        /// </summary>
        private readonly string dir = Path.Combine(Path.GetTempPath(), "kunaido-list-" + Guid.NewGuid().ToString("N"));

        /// <summary>
        /// Order matters here: the world is made current and its path, preference and content
        /// services are registered before UserConfig and the list are created. The templates are
        /// written first and hold just an empty object, since these tests depend on how many there
        /// are.
        /// </summary>
        public ListScene(int templates, int position)
        {
            Directory.CreateDirectory(Path.Combine(dir, "content", "Levels"));
            for (int n = 0; n < templates; n++)
                File.WriteAllText(Path.Combine(dir, "content", "Levels", "Level " + n + ".json"), "{}");
            Host = new HeadlessHost();
            World.MakeCurrent();
            World.Screen.SetResolution(1080, 1920, false);
            World.SetService(new GamePaths(Path.Combine(dir, "data")));
            World.SetService(new PreferenceStore(Path.Combine(dir, "data", PreferenceStore.DefaultFileName)));
            World.SetService(new ContentStore(Path.Combine(dir, "content")));
            World.CreateObject("UserConfig").AddComponent<UserConfig>().userData.currentLevelId = position;
            var canvas = UiKit.CreateCanvas(World, "Screens");
            List = LevelListView.Build(canvas.transform);
        }

        public HeadlessHost Host { get; }
        public World World => Host.World;
        public LevelList List { get; }

        public void Dispose()
        {
            // A folder that can't be deleted because of an IOException is left behind rather than
            // failing a test that has passed.
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// The label is the id plus one, padded to two digits: 8 gives "09", 9 gives "10", and 99 grows
    /// to "100" uncut.
    /// </summary>
    [Theory]
    [InlineData(0, "01")]
    [InlineData(8, "09")]
    [InlineData(9, "10")]
    [InlineData(99, "100")]
    public void Levels_below_ten_get_a_leading_zero(int levelId, string label) =>
        Assert.Equal(label, LevelButton.Label(levelId));

    [Fact]
    public void Seven_templates_build_seven_buttons_three_a_frame_and_a_user_at_three_sees_three_done_one_current_and_the_rest_locked()
    {
        using var scene = new ListScene(templates: 7, position: 3);
        scene.List.Show();
        // Show itself builds the first three buttons and each frame adds up to three more: 3, 6,
        // then 7. One further frame passes before Built is checked.
        Assert.Equal(3, scene.List.levelButtons.Count);
        scene.Host.Step();
        Assert.Equal(6, scene.List.levelButtons.Count);
        scene.Host.Step();
        Assert.Equal(7, scene.List.levelButtons.Count);
        scene.Host.Step();
        Assert.True(scene.List.Built);

        var buttons = scene.List.levelButtons;
        Assert.Equal(new[] { "01", "02", "03", "04", "05", "06", "07" }, buttons.Select(b => b.levelText!.text));
        // With the user at 3, ids 0 to 2 are done, 3 is current and 4 to 6 are locked. Each button
        // shows exactly one of the three states, and done levels stay tappable for a replay.
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            Assert.Equal(i, b.levelId);
            Assert.Equal(i < 3, b.passedObj!.activeSelf);
            Assert.Equal(i == 3, b.currentObj!.activeSelf);
            Assert.Equal(i > 3, b.lockedObj!.activeSelf);
            Assert.Equal(i <= 3, b.button!.interactable);
        }
        Assert.Equal(3, scene.List.currentLevelId);
    }

    [Fact]
    public void Reopening_after_a_win_moves_the_frontier_and_a_finished_user_sees_the_last_level_done()
    {
        using var scene = new ListScene(templates: 5, position: 1);
        scene.List.Show();
        scene.Host.RunFrames(3);
        scene.List.gameObject.SetActive(false);
        var user = UserConfig.instance!.userData;
        // The record changes while the list is hidden, so the buttons built earlier have to pick
        // up the new position on the next Show.
        user.currentLevelId = 2;
        scene.List.Show();
        Assert.True(scene.List.levelButtons[1].passedObj!.activeSelf);
        Assert.True(scene.List.levelButtons[2].currentObj!.activeSelf);
        Assert.True(scene.List.levelButtons[3].lockedObj!.activeSelf);

        scene.List.gameObject.SetActive(false);
        // Position 5 is one past the last id of five templates. The list holds its currentLevelId
        // at 4 and shows that level as done instead of current.
        user.currentLevelId = 5;
        scene.List.Show();
        Assert.Equal(4, scene.List.currentLevelId);
        Assert.All(scene.List.levelButtons, b => Assert.True(b.passedObj!.activeSelf && b.button!.interactable));
    }

    [Fact]
    public void A_locked_level_does_not_open_when_tapped()
    {
        using var scene = new ListScene(templates: 9, position: 0);
        scene.List.Show();
        // Nine buttons need Show and two more frames, so by now the last one, index 8, exists.
        scene.Host.RunFrames(4);
        var locked = scene.List.levelButtons[8];
        var at = RectTransform.Require(locked.gameObject).screenBounds.center;
        int clicked = 0;
        // The test's own listener counts clicks, so a tap that gets through to the locked button
        // is seen whatever else the button would do.
        locked.button!.onClick.Add(() => clicked++);
        scene.World.Input.SetPointer(true, at);
        scene.Host.Step();
        scene.World.Input.SetPointer(false, at);
        scene.Host.Step();
        Assert.Equal(0, clicked);
        // The same press and release on an open level is the control: it shows that such a tap
        // does reach the list, so the zero above comes from the lock.
        var open = scene.List.levelButtons[0];
        open.button!.onClick.Add(() => clicked++);
        at = RectTransform.Require(open.gameObject).screenBounds.center;
        scene.World.Input.SetPointer(true, at);
        scene.Host.Step();
        scene.World.Input.SetPointer(false, at);
        scene.Host.Step();
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void Each_done_level_shows_its_best_stars_and_the_board_the_total_which_follows_a_new_win()
    {
        using var scene = new ListScene(templates: 5, position: 3);
        var user = UserConfig.instance!.userData;
        user.levelBests.Add(new LevelBest { template = 0, stars = 3, throws = 1 });
        user.levelBests.Add(new LevelBest { template = 1, stars = 2, throws = 3 });
        scene.List.Show();
        scene.Host.RunFrames(5);
        // A star counts as lit when its colour is UiKit.Gold, so this reads what the player sees
        // and not the stored record.
        int Lit(int n) => scene.List.levelButtons[n].stars.Count(s => s.color == UiKit.Gold);
        // Level 2 is done but has no stored best, so it shows no stars. The board adds 3 + 2 = 5
        // out of 5 levels × 3 stars = 15.
        Assert.Equal((3, 2, 0), (Lit(0), Lit(1), Lit(2)));
        Assert.Equal("5/15", scene.List.totalStarsText!.text);

        // Level 2 gets its first record with one star; level 1 is won again with one star against
        // its best of two.
        user.RecordWin(2, 1, 4, "best-level-2.replay");
        user.RecordWin(1, 1, 2, "best-level-1.replay");
        scene.List.Hide();
        scene.Host.RunFrames(30);
        scene.List.Show();
        scene.Host.RunFrames(2);
        // A worse win keeps the best stars; a first win adds its own.
        Assert.Equal((3, 2, 1), (Lit(0), Lit(1), Lit(2)));
        Assert.Equal("6/15", scene.List.totalStarsText!.text);
    }
}
