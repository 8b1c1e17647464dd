using Stackline.Engine;
using Stackline.Game;
using Stackline.Game.DebugConsole;
using Stackline.Platform;

// usage: Stackline.ConsoleShots WIDTHxHEIGHT
// Prints one line per pressable control of every console screen, laid out as the game lays it out in a window of
// that size: "SCENE CONTROL X Y", X and Y in window pixels from the top-left corner (as xdotool counts them).
var size = args.Length == 1 ? args[0].Split('x') : [];
if (size.Length != 2 || !int.TryParse(size[0], out var width) || !int.TryParse(size[1], out var height))
{
    Console.Error.WriteLine("usage: Stackline.ConsoleShots WIDTHxHEIGHT");
    return 2;
}

var host = new HeadlessHost(width, height);
CompositionRoot.Compose(host.Engine, new DeviceSetup { Store = new MemoryKeyValueStore(), Log = new RecordingLog() });
string[] scenes = [ConsoleScenes.Main, ConsoleScenes.LoginMatchmaking, ConsoleScenes.InGame, ConsoleScenes.Friends, ConsoleScenes.PushNotifications];
foreach (var scene in scenes)
{
    host.Open(scene);
    host.RunFrames(2);
    foreach (var root in host.Engine.Scenes.Active!.Roots)
    {
        foreach (var control in root.GetComponentsInChildren<Selectable>())
        {
            Print(scene, control.Owner.Name, control.Owner);

            // A drop-down's options, where they stand while it is open.
            if (control is Dropdown dropdown)
            {
                dropdown.Open();
                for (var i = 0; i < dropdown.Options.Count; i++)
                {
                    Print(scene, $"{control.Owner.Name}/Option{i}", host.Engine.Scenes.Active.Find($"Option{i}")!);
                }

                dropdown.Close();
            }
        }
    }
}

return 0;

void Print(string scene, string name, ScreenObject o)
{
    var r = o.Rect.ScreenRect;
    Console.WriteLine($"{scene} {name} {(int)r.Center.X} {(int)(height - r.Center.Y)}");
}
