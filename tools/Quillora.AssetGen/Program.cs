/*
 * Passes the arguments to AssetGenerator.Run and returns its exit code.
 */
namespace Quillora.AssetGen;

public static class Program
{
    public static int Main(string[] args) => AssetGenerator.Run(args, Console.Out);
}
