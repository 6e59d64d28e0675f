/*
 * Parses the command line, checks a requested level against the content, then hands over to the
 * headless or windowed run; bad arguments exit with 2.
 */
using Deadwave;
using Deadwave.Engine;

HostOptions options;
try
{
    options = HostOptions.Parse(args);
    if (!options.Help && options.Level != null)
    {
        // Set before the check, which compares the level with this content.
        App.ContentDirectory = options.ContentDir != null ? Path.GetFullPath(options.ContentDir) : App.DefaultContentDirectory();
        options.CheckAgainstContent(Deadwave.Game.MissionCatalog.LastLevel);
    }
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("deadwave: " + e.Message);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(HostOptions.Usage);
    return 0;
}
return options.Headless ? HeadlessRun.Run(options) : DesktopRun.Run(options);
