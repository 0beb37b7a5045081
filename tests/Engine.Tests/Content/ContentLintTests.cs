/*
 * Checks ContentLint.Run, which goes through a content folder and returns a report with its errors
 * and a count of templates. It accepts a ContentLibrary, as in the test that checks sprite names,
 * or a plain TemplateLoader. Both tests write a temporary folder and judge the run by the report
 * alone.
 */
using Engine.Content;

namespace Engine.Tests.Content;

public class ContentLintTests
{
    private const string Box = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"><rect width=\"10\" height=\"10\"/></svg>";

    [Fact]
    public void Lint_lists_every_fault_in_the_folder_once_in_file_and_line_order()
    {
        using var content = new TempContent(
            ("settings.yaml", "audio:\n  mute: false\n  - oops\n"),
            ("sprites/cup.svg", Box),
            ("sprites/torn.svg", "<svg"),
            ("levels/ok.yaml", "name: Ok\ncomponents:\n  - SpriteRenderer: { Sprite: cup }"),
            ("levels/bad.yaml", "name: Bad\ncomponents:\n  - Nope\nchildren:\n  - template: prefabs/cup.yaml"),
            ("prefabs/cup.yaml", "name: Cup\ncomponents:\n  - SpriteRenderer: { Sprite: saucer }\n  - SpriteRenderer: { Sprite: torn }"),
            ("sounds/recipes.yaml", "click: [1, 2\n"),
            ("README.md", "not checked"));
        using var world = new World();
        world.Paths.ContentRoot = content.Root;
        var library = world.Module<ContentLibrary>();
        library.Registry = TempContent.Registry();

        var report = ContentLint.Run(library);

        Assert.False(report.Clean);
        // The count covers ok, bad and cup, faulty or not. Settings, sounds, sprites and the
        // README do not add to it.
        Assert.Equal(3, report.TemplateCount);
        Assert.Equal(
            [
                "levels/bad.yaml:3", "levels/bad.yaml:5",
                "prefabs/cup.yaml:3", "prefabs/cup.yaml:4",
                "settings.yaml:3",
                "sounds/recipes.yaml:2",
            ],
            report.Errors.Select(e => $"{e.File}:{e.Line}"));
        // The indexes rely on the order checked just above.
        Assert.Contains("no sprite 'saucer' (sprites/saucer.svg)", report.Errors[2].Message);
        Assert.Contains("sprite 'torn' is not a readable SVG", report.Errors[3].Message);
    }

    [Fact]
    public void A_clean_folder_passes_and_a_missing_settings_file_does_not()
    {
        using var content = new TempContent(("settings.yaml", "test_mode: false"), ("scenes/s.yaml", "name: S"));
        var loader = new TemplateLoader(content.Root, TempContent.Registry());
        Assert.True(ContentLint.Run(loader).Clean);

        File.Delete(Path.Combine(content.Root, "settings.yaml"));
        // A new loader is built after the deletion, so nothing kept by the first one can hide the
        // missing file.
        var report = ContentLint.Run(new TemplateLoader(content.Root, TempContent.Registry()));
        Assert.Equal("settings.yaml: file not found", Assert.Single(report.Errors).ToString());
    }
}
