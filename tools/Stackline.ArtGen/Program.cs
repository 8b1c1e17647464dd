/*
 * Takes the resource folder and contact sheet path from the arguments, else repository defaults.
 */
using Stackline.ArtGen;

var resources = args.Length > 0 ? args[0] : RepoPaths.DefaultResources();
var contactSheet = args.Length > 1 ? args[1] : RepoPaths.DefaultContactSheet(resources);
var report = ArtGenerator.Run(resources, contactSheet);
Console.WriteLine(report);
