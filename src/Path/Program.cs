namespace Vesk.PathGeneratorScripts;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: herdline-path generate [--seed N] | rebuild FILE (the generator is not built yet)");
        return args.Length == 0 ? 2 : 1;
    }
}
