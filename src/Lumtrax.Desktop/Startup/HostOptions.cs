namespace Lumtrax.Desktop.Startup;

/// <summary>What the command line asks for. <c>--debug</c> prints debug detail: every press by the
/// control's name, and the frame times every few seconds.</summary>
internal sealed record HostOptions(bool Debug)
{
    public const string Usage = "usage: Lumtrax.Desktop [--debug]";

    /// <summary>The options, or null when an argument is not one of them.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args)
    {
        bool debug = false;
        foreach (var a in args)
        {
            if (a == "--debug") debug = true;
            else return null;
        }
        return new HostOptions(debug);
    }
}
