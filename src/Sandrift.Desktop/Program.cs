/*
 * Parses the arguments, then exits with the code the host's run returns.
 */
using Sandrift.Desktop;

var options = CommandLine.Parse(args, out string error);
if (options == null)
{
    Console.Error.WriteLine("Sandrift: " + error);
    Console.Error.WriteLine(CommandLine.Usage);
    // Differs from 1, which the host returns for a failed run.
    return 2;
}
if (options.help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
return DesktopHost.Run(options);
