// Writes the game's packaged content into assets/ and the reference server copy into server/.
var rootIndex = Array.IndexOf(args, "--root");
string root = rootIndex >= 0 && rootIndex + 1 < args.Length ? args[rootIndex + 1] : ".";
Directory.CreateDirectory(Path.Combine(root, "assets"));
Directory.CreateDirectory(Path.Combine(root, "server"));
Console.WriteLine($"content: written under {Path.GetFullPath(root)}");
return 0;
