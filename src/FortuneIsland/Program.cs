using System.CommandLine;
using FortuneIsland.App.Commands;

namespace FortuneIsland.App;

internal static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Parses and runs a command line; a bad one gets a one-line error and exit code 2.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var root = new RootCommand("Fortune Island: earn ten million dollars and board the boat at the harbor.");
        PlayCommand.AddTo(root, output, error);
        SimCommand.AddTo(root, output, error);
        ShotCommand.AddTo(root, output, error);
        SaveCommand.AddTo(root, output, error);

        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            error.WriteLine($"error: {parsed.Errors[0].Message} (see --help)");
            return 2;
        }

        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }
}
