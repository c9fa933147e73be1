using System.Globalization;
using Quillora.BareHost;

// quillora-bare startup                      presents one frame, reports it on standard error, quits
// quillora-bare frames N SCRIPT ASSETS       replays the recorded draw calls, times N frames, quits
const string usage = "usage: Quillora.BareHost startup | frames N SCRIPT ASSETS";
if (args.Length == 1 && args[0] == "startup")
{
    using var game = new BareGame(0, null, "");
    game.Run();
    return 0;
}
if (args.Length == 4 && args[0] == "frames" && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) && frames > 0)
{
    using var game = new BareGame(frames, Path.GetFullPath(args[2]), Path.GetFullPath(args[3]));
    game.Run();
    return 0;
}
Console.Error.WriteLine(usage);
return 2;
