/*
 * Turns the argument array into one options object, or into null and a one-line error at the first
 * argument it cannot use. Parse walks the array once, and options with a value fetch it through
 * the local function Next, which moves the same index on. Only the form of a value is checked
 * here; whether the scene or folder exists is left to the caller. An option given twice keeps its
 * last value.
 */
using System.Globalization;

namespace Broadside.App;

/// <summary>The developers' and tests' options; a player starts the game without any.</summary>
internal sealed class CommandLine
{
    public const string Usage = "usage: Broadside [--help] [--headless] [--frames N] [--scene NAME] [--data-dir DIR] [--screenshot FILE] [--seed N] [--size WIDTHxHEIGHT] [--fixed-step]";

    public bool Help { get; private set; }

    public bool Headless { get; private set; }
    /// <summary>
    /// Null means not given, which the program takes as no limit on frames.
    /// </summary>
    public long? Frames { get; private set; }
    public string Scene { get; private set; } = "LogoScene";
    public string? DataDir { get; private set; }
    public string? Screenshot { get; private set; }
    public int? Seed { get; private set; }
    public (int width, int height)? Size { get; private set; }

    /// <summary>Every window frame counts 1/60 s of game time and is drawn as soon as it can be (tests' pictures).</summary>
    public bool FixedStep { get; private set; }

    /// <summary>
    /// Exactly one of the result and the error is null when this returns.
    /// </summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        var cl = new CommandLine();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                // At the end of the array the answer is null, which the options below report as a
                // missing value.
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--help" or "-h":
                    // Parsing goes on after this, so a bad argument later in the line still ends
                    // in an error instead of the help.
                    cl.Help = true;
                    break;
                case "--headless":
                    cl.Headless = true;
                    break;
                case "--fixed-step":
                    cl.FixedStep = true;
                    break;
                case "--frames":
                    // Digits alone are accepted, so "-5", "+5" and "1,000" fail to parse; 0 parses
                    // and is refused by the second test.
                    if (!long.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var f) || f <= 0) { error = "--frames needs a positive number"; return null; }
                    cl.Frames = f;
                    break;
                case "--scene":
                    cl.Scene = Next() ?? "";
                    if (cl.Scene.Length == 0) { error = "--scene needs a scene name"; return null; }
                    break;
                case "--data-dir":
                    cl.DataDir = Next();
                    if (string.IsNullOrEmpty(cl.DataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--screenshot":
                    cl.Screenshot = Next();
                    if (string.IsNullOrEmpty(cl.Screenshot)) { error = "--screenshot needs a file"; return null; }
                    break;
                case "--seed":
                    // A sign is allowed here, so -7 is a valid seed.
                    if (!int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s)) { error = "--seed needs a whole number"; return null; }
                    cl.Seed = s;
                    break;
                case "--size":
                    var parts = (Next() ?? "").Split('x');
                    // "1920" gives one part and "1x2x3" gives three, and both are refused before a
                    // number is read.
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) || w <= 0
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || h <= 0)
                    { error = "--size needs WIDTHxHEIGHT in pixels, such as 1920x1080"; return null; }
                    cl.Size = (w, h);
                    break;
                default:
                    error = $"unknown option \"{a}\"";
                    return null;
            }
        }
        return cl;
    }
}
