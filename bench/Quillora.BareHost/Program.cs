using System.Globalization;
using Quillora.BareHost;
using Quillora.Desktop.Host;

// quillora-bare startup                      presents one frame, reports it on standard error, quits
// quillora-bare frames N SCRIPT ASSETS [S]   replays the recorded draw calls, times N frames after S
//                                            settling frames (default 180), quits
// quillora-bare rest SCRIPT ASSETS           redraws the first recorded frame with MonoGame's default
//                                            pacing (fixed 60 Hz steps, vsync) until it is stopped
const string usage = "usage: Quillora.BareHost startup | frames N SCRIPT ASSETS [SETTLE] | rest SCRIPT ASSETS";
if (args.Length == 1 && args[0] == "startup")
{
    using var game = new BareGame(0, null, "");
    game.Run();
    return 0;
}
var settle = FrameBench.DefaultSettleFrames;
if (args.Length is 4 or 5 && args[0] == "frames" && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) && frames > 0
    && (args.Length == 4 || (int.TryParse(args[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out settle) && settle >= 0)))
{
    using var game = new BareGame(frames, Path.GetFullPath(args[2]), Path.GetFullPath(args[3]), settleFrames: settle);
    game.Run();
    return 0;
}
if (args.Length == 3 && args[0] == "rest")
{
    using var game = new BareGame(0, Path.GetFullPath(args[1]), Path.GetFullPath(args[2]), plainPacing: true);
    game.Run();
    return 0;
}
Console.Error.WriteLine(usage);
return 2;
