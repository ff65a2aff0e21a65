namespace Qentor.Desktop;

/// <summary>Entry point of the <c>qentor</c> executable.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("qentor: the window and the verbs are not built yet.");
        return args.Length == 0 ? 0 : 1;
    }
}
