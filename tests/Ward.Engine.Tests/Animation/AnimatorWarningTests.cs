/*
 * Covers what the animator reports when content is missing or wrong, and how controllers are
 * loaded by name and cached. The tests write JSON files into a temporary folder, point
 * Resources.Root at it and clear the cache, in that order, before loading by name. Messages are
 * read from a LogCapture that is active for the whole test. The root and the cache are static, so
 * Dispose puts them back after each test.
 */
using Ward.Engine.Animation;
using Ward.Engine.Hosting;
using Ward.Engine.Platform;

namespace Ward.Engine.Tests.Animation;

/// <summary>
/// xUnit runs the tests of one collection one after another, which is needed because the content
/// root and the controller cache are shared by the whole process.
/// </summary>
[Collection("Static state")]
public sealed class AnimatorWarningTests : IDisposable
{
    private readonly LogCapture log = new();
    /// <summary>
    /// Read when the test object is built, before a test can change the root, so that Dispose can
    /// restore it.
    /// </summary>
    private readonly string oldRoot = Resources.Root;
    private readonly TempFolder folder = new();

    public void Dispose()
    {
        log.Dispose();
        Resources.Root = oldRoot;
        // Without this a later test could receive a controller loaded from the temporary folder
        // under the same name.
        AnimatorController.ClearCache();
        folder.Dispose();
    }

    [Fact]
    public void A_missing_receiver_and_an_unknown_parameter_warn_once_each()
    {
        Animator? animator = null;
        var json = """
        { "parameters": [ { "name": "Move", "type": "bool" } ],
          "states": [ { "name": "Idle", "length": 0.1, "loop": true, "events": [ { "time": 0.5, "operation": "NobodyHasThis" } ] } ] }
        """;
        var host = HeadlessHost.Create(w =>
        {
            animator = w.CreateObject("a").AddComponent<Animator>();
            animator.Controller = AnimatorController.FromJson(json, "warn-test");
        });
        // The clip lasts 0.1 s and loops, so the event comes round repeatedly while its warning
        // may appear only once.
        host.Step(60);
        animator!.SetBool("Jump", true);
        animator.SetBool("Jump", true);
        animator.SetFloat("Move", 1f); // wrong type
        // Reading an unknown parameter gives false and, like the second write above, adds no
        // further warning.
        Assert.False(animator.GetBool("Jump"));
        var warnings = log.Warnings;
        Assert.Single(warnings, m => m.Contains("NobodyHasThis"));
        Assert.Single(warnings, m => m.Contains("'Jump'"));
        Assert.Single(warnings, m => m.Contains("'Move'"));
    }

    [Fact]
    public void Animators_load_their_controller_by_name_from_the_content_folder_once()
    {
        Directory.CreateDirectory(folder.File("animators"));
        File.WriteAllText(folder.File("animators/nurse.json"), AnimatorTests.PatientJson);
        Resources.Root = folder.Path;
        AnimatorController.ClearCache();
        Animator? a = null, b = null;
        HeadlessHost.Create(w =>
        {
            a = w.CreateObject("a").AddComponent<Animator>();
            // The lower-case member takes a name that stands for animators/nurse.json under the
            // root; the upper-case one holds the loaded object.
            a.controller = "nurse";
            b = w.CreateObject("b").AddComponent<Animator>();
            b.controller = "nurse";
        });
        Assert.Equal("Idle", a!.CurrentState);
        Assert.Same(a.Controller, b!.Controller);

        // An unknown name still yields a controller, one without states, so callers need no null
        // check and the current state is an empty string.
        var c = new Animator { controller = "no-such" };
        Assert.NotNull(c.Controller);
        Assert.Equal("", c.CurrentState);
        Assert.Single(log.Warnings, m => m.Contains("'no-such'"));
    }

    /// <summary>
    /// Load differs from FromJson: it logs the problems instead of throwing and repairs what it
    /// can. Here the zero length becomes 1, the nameless state is dropped, and the unknown default
    /// falls back to index 0.
    /// </summary>
    [Fact]
    public void A_faulty_controller_file_logs_each_problem_with_its_file_and_plays_what_it_could_read()
    {
        Directory.CreateDirectory(folder.File("animators"));
        File.WriteAllText(folder.File("animators/nurse.json"),
            """{ "states": [ { "name": "Idle", "length": 0 }, { "name": "" } ], "defaultState": "Walk" }""");
        File.WriteAllText(folder.File("animators/broken.json"), "{ \"states\": [");
        Resources.Root = folder.Path;
        AnimatorController.ClearCache();

        var nurse = AnimatorController.Load("nurse");
        Assert.Equal(("nurse", "Idle", 1f), (nurse.Name, nurse.States.Single().Name, nurse.States[0].Length));
        Assert.Equal(0, nurse.DefaultStateIndex);
        Assert.Equal(
            ["animators/nurse.json: state 'Idle' needs a length above 0 seconds.", "animators/nurse.json: state 1 has no name.",
             "animators/nurse.json: the default state 'Walk' is not one of the states."],
            log.Errors.Where(m => m.Contains("nurse")));
        Assert.Same(nurse, AnimatorController.Load("nurse")); // read once: logged once
        Assert.Equal(3, log.Errors.Count(m => m.Contains("nurse")));

        var broken = AnimatorController.Load("broken");
        // With no state at all the default index is -1, so code that indexes States with it must
        // check first.
        Assert.Equal(("broken", 0, -1), (broken.Name, broken.States.Count, broken.DefaultStateIndex));
        Assert.Single(log.Errors, m => m.StartsWith("animators/broken.json: not valid JSON: "));

        // An absent file is only a warning, while a file that cannot be parsed is an error.
        var missing = AnimatorController.Load("nobody");
        Assert.Equal(("nobody", 0), (missing.Name, missing.States.Count));
        Assert.Single(log.Warnings, m => m.Contains("No animator controller named 'nobody' in the content folder's animators."));

        Assert.Equal("", AnimatorController.Load(null!).Name);

        AnimatorController.ClearCache();
        Assert.NotSame(nurse, AnimatorController.Load("nurse"));
    }

    [Fact]
    public void A_copy_plays_the_controller_its_template_was_given_in_code_over_the_one_it_names()
    {
        var given = AnimatorController.FromJson(AnimatorTests.PatientJson, "given");
        Animator? copy = null;
        HeadlessHost.Create(w =>
        {
            var template = w.CreateTemplate("figure");
            var animator = template.AddComponent<Animator>();
            // The name points to no file, so any attempt to load it, by the template or by the
            // copy, would leave a warning for the last check to find.
            animator.controller = "named-but-absent";
            animator.Controller = given;
            copy = w.Instantiate(animator);
        });
        Assert.Same(given, copy!.Controller);
        Assert.Equal("Idle", copy.CurrentState);
        Assert.DoesNotContain(log.Warnings, m => m.Contains("named-but-absent"));
    }
}
