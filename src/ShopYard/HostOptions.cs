/*
 * Turns the command line into a checked set of options, or into one error message for the caller
 * to print. Parse walks the arguments once from left to right, stops at the first bad one, and
 * then settles the checks that need the whole line, such as the data folder. The properties can be
 * set only in this class, so a caller reads a finished result. Numbers are parsed with the
 * invariant culture, so the machine's language does not change what is accepted.
 */
using System.Globalization;

namespace ShopYard;

/// <summary>The command line of the executable.</summary>
public sealed class HostOptions
{
    /// <summary>
    /// The indentation of the closing quotes is cut from each line of the text. The default folder
    /// named here has to agree with DefaultDataDir.
    /// </summary>
    public const string Usage = """
        Usage: ShopYard [options]
          --data-dir DIR      where progress and settings live (default $XDG_DATA_HOME/shopyard, else ~/.local/share/shopyard)
          --dev               development build
          --seed N            random seed
          --headless          no window: frames of exactly 1/60 s, as fast as the machine allows
          --frames N          quit after N frames
          --seconds S         quit after S seconds of game time
          --autoplay          a bot plays
          --screenshot PATH   write a PNG of the last frame (windowed only)
          --stage N           development builds: start at stage index N
          --record            development builds: the camera zooms out as the carried stack grows
          -h, --help          print this and exit
        """;

    /// <summary>
    /// Empty only on the result for help; otherwise Parse returns an object with a folder or no
    /// object.
    /// </summary>
    public string DataDir { get; private set; } = "";
    public bool Dev { get; private set; }
    public int Seed { get; private set; } = 1;
    public bool Headless { get; private set; }
    /// <summary>
    /// Null means no limit. When both limits are set, HostLoop ends at whichever is reached first.
    /// </summary>
    public int? Frames { get; private set; }
    public double? Seconds { get; private set; }
    public bool Autoplay { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>
    /// Accepted without --dev as well; the start code then ignores it, as it does with the fixture
    /// and the showcase. Only --record is refused outright.
    /// </summary>
    public int? Stage { get; private set; }
    /// <summary>Print the usage and exit 0; nothing else is looked at.</summary>
    public bool Help { get; private set; }
    public bool Record { get; private set; }
    /// <summary>Hidden: draws the renderer's test scene instead of the game (development only).</summary>
    public bool Fixture { get; private set; }
    /// <summary>Hidden: one of the small showcase scenes of the visual pieces instead of the game (development only).</summary>
    public string? Showcase { get; private set; }

    /// <summary>Parses the arguments; null with a reason when an option is unknown or a value is missing or bad.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string error, Func<string, string?>? environment = null)
    {
        // Callers can supply their own lookup for XDG_DATA_HOME and HOME; the later question to
        // the user database does not go through it.
        environment ??= Environment.GetEnvironmentVariable;
        var o = new HostOptions();
        string? dataDir = null;
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument and moves the loop's own index past it, so call it once per
            // option. A next argument that starts with "--" counts as a missing value:
            // "--screenshot --dev" is an error. A single dash passes, which lets "--seed -5" work.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                // Returns a fresh object, so options read earlier are dropped and DataDir stays
                // empty. A bad option before it still wins: "--bogus --help" is an error, "--help
                // --bogus" shows the usage.
                case "--help" or "-h": return new HostOptions { Help = true };
                case "--dev": o.Dev = true; break;
                case "--headless": o.Headless = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--fixture": o.Fixture = true; break;
                case "--showcase":
                    o.Showcase = Value();
                    // The name must match exactly, including case.
                    if (o.Showcase == null || !ShowcaseScene.Names.Contains(o.Showcase)) { error = $"--showcase needs one of: {string.Join(", ", ShowcaseScene.Names)}"; return null; }
                    break;
                case "--record": o.Record = true; break;
                case "--data-dir":
                    dataDir = Value();
                    if (string.IsNullOrWhiteSpace(dataDir)) { error = "--data-dir needs a directory"; return null; }
                    break;
                case "--screenshot":
                    o.Screenshot = Value();
                    if (string.IsNullOrWhiteSpace(o.Screenshot)) { error = "--screenshot needs a file path"; return null; }
                    break;
                case "--seed":
                    // TryParse returns false for null, so a missing value and a malformed one end
                    // in the same message. This style allows a sign, so negative seeds are valid.
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) { error = "--seed needs an integer"; return null; }
                    o.Seed = seed;
                    break;
                case "--frames":
                    // NumberStyles.None takes digits only, which already refuses "-3" and "+3";
                    // the comparison is there for 0.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1) { error = "--frames needs a positive integer"; return null; }
                    o.Frames = frames;
                    break;
                case "--stage":
                    // Digits only, so a negative index cannot get through and 0 is allowed. No
                    // upper bound is checked here.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var stage)) { error = "--stage needs a stage index (0 or more)"; return null; }
                    o.Stage = stage;
                    break;
                case "--seconds":
                    // Signs and exponents are refused, so "1e3" is an error and "2.5" is fine.
                    // Writing !(s > 0) also catches NaN, for which s <= 0 would be false.
                    if (!double.TryParse(Value(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) || !(s > 0) || double.IsInfinity(s)) { error = "--seconds needs a positive number"; return null; }
                    o.Seconds = s;
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        // Checked after the loop so that --record may stand before --dev.
        if (o.Record && !o.Dev) { error = "--record needs a development build (--dev)"; return null; }
        // An explicit folder is used as given, relative or not, and the environment is then not
        // consulted.
        o.DataDir = dataDir ?? DefaultDataDir(environment) ?? "";
        if (o.DataDir.Length == 0)
        {
            error = "no home folder for the data (HOME is unset and the user database names none): give --data-dir DIR";
            return null;
        }
        return o;
    }

    /// <summary>
    /// The first usable answer wins: XDG_DATA_HOME=/data gives /data/shopyard, while a relative
    /// value there is passed over and HOME=/home/me gives /home/me/.local/share/shopyard. Null
    /// means no absolute home was found, which Parse turns into its error.
    /// </summary>
    static string? DefaultDataDir(Func<string, string?> environment)
    {
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "shopyard");
        var home = environment("HOME");
        // Without HOME, .NET asks the user database (getpwuid); a relative or empty answer would put the save
        // wherever the game happened to be started, so there is no default then.
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home)) return null;
        return Path.Combine(home, ".local", "share", "shopyard");
    }
}
