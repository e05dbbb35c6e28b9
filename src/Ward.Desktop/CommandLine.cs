/*
 * Turns the argument list into an exit code by choosing one of several programs. Help and version
 * are looked for first, then the first argument picks a subcommand, and whatever is left is parsed
 * as window options. Output and error writers are passed in, so a caller can capture the text of
 * the subcommands. Unknown commands and bad window options both return 2.
 */
namespace Ward.Desktop;

/// <summary>The `ward` command: parses the command line and hands over to the window, the simulation or the validator.</summary>
public static class CommandLine
{
    /// <summary>
    /// The defaults quoted here are only text; a change to one in the option parsing has to be
    /// repeated here.
    /// </summary>
    public const string Usage = """
        Ward — a hospital to run with one thumb.

        Usage:
          ward [--size WxH] [--fullscreen]                 play in a window (1280x720 by default)
          ward --screenshot FILE.png [--frames N] [--autopilot] [--patients N]
                                                           render N frames (default 120), save a PNG, exit
          ward --bench-render [--seconds S] [--patients N] [--screenshot FILE.png]
                                                           time a frame against the floor (clear + present)
          ward simulate [--minutes M] [--seed S] [--report FILE.json] [--plot FILE.png] [--fresh]
                                                           play headless at full speed with the autopilot
                                                           (20 minutes, seed 1; --fresh starts progress afresh)
          ward validate SCENE                              check a scene file; exit 2 when it has problems
          ward expand SCENE [--out FLAT.json] [--compare OTHER.json]
                                                           the scene with its blocks placed, as one flat file;
                                                           --compare lists the objects that differ (exit 1)

        Common options:
          --scene FILE      the scene to play (default content/scenes/hospital.scene.json)
          --data-dir DIR    where progress is kept (default $XDG_DATA_HOME/ward, else ~/.local/share/ward)
          --reset           start progress afresh
          --render-scale P  draw the scene at P = 100, 75 or 50 % of the window (the menu's setting)
          --instanced       draw the scene's solid shapes as instances on the GPU, as earlier builds did
          --language L      play in L = en (English) or tr (Turkish), kept for later (the menu's setting)
          --help            this text
          --version         the version of Ward

        In the window: mouse drag, a finger, WASD/arrows or a game pad to walk, Esc (or Start) for the menu,
        F11 for full screen. The window keeps its size and place between runs.
        """;

    /// <summary>
    /// Passing Console.Error itself matters: the simulate branch compares the writer with it by
    /// reference.
    /// </summary>
    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs the command with its output and error text going to the given writers; returns the exit code.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        // Searched in the whole list, before any subcommand, so 'ward validate x --help' prints
        // this general text and returns 0. With both flags present, help wins over version.
        if (args.Contains("--help") || args.Contains("-h"))
        {
            output.WriteLine(Usage);
            return 0;
        }
        if (args.Contains("--version"))
        {
            output.WriteLine($"ward {ProductInfo.Version}");
            return 0;
        }
        if (args.Length > 0 && args[0] == "validate") return ValidateCommand.Run(args.AsSpan(1), output, error);
        if (args.Length > 0 && args[0] == "expand") return Commands.ExpandCommand.Run(args.AsSpan(1), output, error);
        // The last argument is true only when the error text really reaches a terminal: standard
        // error is not redirected and the given writer is the console's own. A caller with its own
        // writer gets false.
        if (args.Length > 0 && args[0] == "simulate") return Simulation.SimulateCommand.Run(args.AsSpan(1), output, error, !Console.IsErrorRedirected && ReferenceEquals(error, Console.Error));
        // No arguments at all passes this test and opens the window. A first word with a single
        // dash, such as '-x', does not start with '--' and is refused here.
        if (args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal))
        {
            error.WriteLine($"ward: unknown command '{args[0]}'. See 'ward --help'.");
            return 2;
        }
        return RunWindow(args, error);
    }

    private static int RunWindow(string[] args, TextWriter error)
    {
        // A null result means the arguments were refused, and problem then holds the reason to
        // print.
        var options = DesktopOptions.Parse(args, out var problem);
        if (options is null)
        {
            error.WriteLine($"ward: {problem}. See 'ward --help'.");
            return 2;
        }
        return options.BenchRender ? Commands.RenderBench.Run(options) : WindowHost.Run(options);
    }
}
