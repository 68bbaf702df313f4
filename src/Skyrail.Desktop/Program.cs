namespace Skyrail.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            if (Environment.GetEnvironmentVariable(ContentSelfCheck.Variable) is { Length: > 0 } check)
            {
                return ContentSelfCheck.Run(check == "1" ? Path.Combine(AppContext.BaseDirectory, "content") : check, Console.Out);
            }

            return GameProgram.Run(args, Console.Out, Console.Error);
        }
        catch (Exception e)
        {
            // A fault, not an input error: say what broke in one line; the trace only when asked for.
            Console.Error.WriteLine($"skyrail: internal fault: {e.GetType().Name}: {e.Message}");
            if (Environment.GetEnvironmentVariable("SKYRAIL_TRACE") == "1")
            {
                Console.Error.WriteLine(e);
            }

            return 1;
        }
    }
}
