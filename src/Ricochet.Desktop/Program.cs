using Ricochet.Desktop;

CommandLine options;
try
{
    options = CommandLine.Parse(args);
}
catch (FormatException e)
{
    Console.Error.WriteLine("ricochet: " + e.Message);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

if (options.Command == "validate")
{
    return ValidateCommand.Run(options);
}

return options.Headless ? HeadlessCommand.Run(options) : WindowCommand.Run(options);
