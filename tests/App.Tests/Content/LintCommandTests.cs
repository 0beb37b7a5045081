/*
 * Runs the content check over the shipped content and over small broken folders, and compares its
 * report and exit code. Faults give code 1 and are listed by file and line; warnings are printed
 * but leave the code at 0. Most tests call the command directly with a folder, and the last goes
 * through Program.Run to show that the name "lint" is wired up.
 */
using Brevanto.App;
using Engine;

namespace App.Tests.Content;

public sealed class LintCommandTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void The_shipped_content_is_clean()
    {
        var output = new StringWriter();
        var code = Brevanto.App.Commands.LintCommand.Run(AppPaths.FindContentRoot(), output);
        // The report is passed as the failure message, so a failing run shows which faults were
        // found.
        Assert.True(code == 0, output.ToString());
        Assert.StartsWith("Content is clean", output.ToString());
        // The expected line is built from the catalogue itself, so adding a level does not break
        // the test.
        var levels = Brevanto.LevelCatalogue.LevelNumbers(AppPaths.FindContentRoot())!;
        Assert.Contains($"Catalogue: {levels.Count} levels ({string.Join(", ", levels)}).", output.ToString());
    }

    [Fact]
    public void Faults_are_listed_with_file_and_line_and_the_exit_code_is_1()
    {
        _dir.File("settings.yaml", "test_mode: false\n");
        // The unknown component is on the third line, which is the number the report must give.
        _dir.File("levels/L_001.yaml", "name: L\ncomponents:\n  - NoSuchThing\n");
        var output = new StringWriter();

        var code = Brevanto.App.Commands.LintCommand.Run(_dir.Path, output);

        Assert.Equal(1, code);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("levels/L_001.yaml:3: L: unknown component 'NoSuchThing'", lines[0].TrimEnd());
        Assert.StartsWith("1 fault in", lines[1]);
    }

    [Fact]
    public void A_template_nested_ten_thousand_deep_is_a_fault_at_its_line_not_a_crash()
    {
        _dir.File("settings.yaml", "test_mode: false\n");
        _dir.File("levels/L_001.yaml", "name: L\ncomponents:\n" + string.Concat(Enumerable.Repeat("[", 10_000)) + "\n");
        var output = new StringWriter();

        Assert.Equal(1, Brevanto.App.Commands.LintCommand.Run(_dir.Path, output));
        Assert.StartsWith("levels/L_001.yaml:3: nested more than 64 levels deep", output.ToString());
    }

    [Fact]
    public void A_sound_cut_short_is_a_warning_that_does_not_fail_the_check_and_a_broken_mix_is_a_fault()
    {
        _dir.File("settings.yaml", "test_mode: false\n");
        _dir.File("sounds/Ding.yaml", "length: 0.5\nvoices:\n  - wave: sine\n    freq: 1046\n    length: 0.05\n    envelope: { decay: 0.4, sustain: 0, release: 0.02 }\n");
        var output = new StringWriter();

        Assert.Equal(0, Brevanto.App.Commands.LintCommand.Run(_dir.Path, output));
        Assert.StartsWith("warning: sounds/Ding.yaml:3: the decay of 0.4 s is cut", output.ToString());

        // The sound from before stays in the folder, so its warning still applies; the report must
        // nevertheless open with the mix fault. A fresh writer keeps the first report out of that
        // comparison.
        _dir.File("sounds/mix.yaml", "ceiling: -3\n");
        output = new StringWriter();
        Assert.Equal(1, Brevanto.App.Commands.LintCommand.Run(_dir.Path, output));
        Assert.StartsWith("sounds/mix.yaml:1: the mix needs 'effect'", output.ToString());
    }

    [Fact]
    public void Lint_is_a_command_of_the_app()
    {
        var output = new StringWriter();
        // No folder is given, so the command has to find the content by itself.
        var code = Program.Run(["lint"], output, new StringWriter());
        Assert.Equal(0, code);
    }
}
