using Deadwave;

HostOptions options;
try
{
    options = HostOptions.Parse(args);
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
