/*
 * Checks how ContentStore turns content paths into files under its root, and how it caches and
 * lists templates. Each test builds a TempContent folder, takes a store on it, and may rewrite
 * files while the store is alive to see whether the cached or the new text is used.
 */
namespace Kunaido.Engine.Tests.Templates;

public class ContentStoreTests
{
    [Fact]
    public void Content_paths_map_to_files_under_the_root_and_templates_take_the_json_extension()
    {
        // The text starts with a byte order mark, which UTF-8 stores as EF BB BF. ReadText must
        // drop it, while ReadBytes must return the file unchanged.
        using var content = new TempContent().Write("Levels/Level 3.json", "{}").Write("levels.txt", "\uFEFFtable");
        var store = content.Store();

        Assert.True(store.Exists("Levels/Level 3"));
        Assert.False(store.Exists("Levels/Level 4"));
        Assert.Equal(content.FileOf("Levels/Level 3.json"), store.GetTemplateFile("Levels/Level 3"));
        Assert.Equal("table", store.ReadText("levels.txt"));
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'t' }, store.ReadBytes("levels.txt")[..4]);
        // The template gives no name, so the object takes the last segment of its content path.
        Assert.Equal("Level 3", new World().Instantiate(store.LoadTemplate("Levels/Level 3")).name);
    }

    [Theory]
    [InlineData("../outside.json")]
    [InlineData("Levels/../../outside.json")]
    [InlineData("/etc/passwd")]
    [InlineData("Levels\\Level 3.json")]
    [InlineData("Levels//Level 3.json")]
    [InlineData("./Levels/Level 3.json")]
    [InlineData("")]
    public void Paths_that_could_leave_the_content_folder_are_refused(string path)
    {
        using var content = new TempContent();
        var store = content.Store();
        // PathProblem returns a reason for a refused path, and ReadText must turn the same path
        // down with an exception before any file is read.
        Assert.NotNull(ContentStore.PathProblem(path));
        Assert.Throws<ArgumentException>(() => store.ReadText(path));
    }

    [Fact]
    public void A_missing_file_throws_a_template_exception_naming_it()
    {
        using var content = new TempContent();
        var store = content.Store();

        var e = Assert.Throws<TemplateException>(() => store.LoadTemplate("Levels/Level 9"));
        Assert.Equal(content.FileOf("Levels/Level 9.json"), e.File);
        Assert.Contains("does not exist", e.Message);
        // Raw reads report a missing file with the same exception type as templates do.
        Assert.Throws<TemplateException>(() => store.ReadBytes("Sounds/missing.wav"));
    }

    [Fact]
    public void Templates_are_parsed_once_until_the_cache_is_cleared()
    {
        using var content = new TempContent().Json("Props/Crate.json", "{ 'tag': 'Crate' }");
        var store = content.Store();
        var first = store.LoadTemplate("Props/Crate");
        Assert.Same(first, store.LoadTemplate("Props/Crate"));

        content.Json("Props/Crate.json", "{ 'tag': 'Barrel' }");
        // The file already says Barrel, but the cached template still yields Crate until
        // ClearCache is called.
        Assert.Equal("Crate", new World().Instantiate(store.LoadTemplate("Props/Crate")).tag);
        store.ClearCache();
        var second = store.LoadTemplate("Props/Crate");
        Assert.NotSame(first, second);
        Assert.Equal("Barrel", new World().Instantiate(second).tag);
    }

    [Fact]
    public void A_faulty_template_is_read_again_once_fixed()
    {
        using var content = new TempContent().Json("Props/Crate.json", "{ 'tagg': 'Crate' }");
        var store = content.Store();
        Assert.Throws<TemplateException>(() => store.LoadTemplate("Props/Crate"));
        // No ClearCache follows the rewrite, so the second load succeeds just because the failed
        // one was not remembered.
        content.Json("Props/Crate.json", "{ 'tag': 'Crate' }");
        Assert.Equal("Crate", new World().Instantiate(store.LoadTemplate("Props/Crate")).tag);
    }

    [Fact]
    public void Listing_gives_content_paths_in_ordinal_order_without_subfolders()
    {
        using var content = new TempContent()
            .Write("Levels/Level 10.json", "{}").Write("Levels/Level 2.json", "{}").Write("Levels/Level 1.json", "{}")
            .Write("Levels/notes.txt", "").Write("Levels/Old/Level 0.json", "{}");
        var store = content.Store();

        // Ordinal order compares characters, not numbers: Level 10 comes before Level 2 because
        // '1' sorts before '2'. ListTemplates drops the extension, so its results can go straight
        // to LoadTemplate, while List keeps it.
        Assert.Equal(new[] { "Levels/Level 1", "Levels/Level 10", "Levels/Level 2" }, store.ListTemplates("Levels"));
        Assert.Equal(new[] { "Levels/notes.txt" }, store.List("Levels", ".txt"));
        // A folder that does not exist lists as empty rather than throwing.
        Assert.Empty(store.List("Nowhere"));
    }
}
