// Writes the game's icon files (PNG, ICO, ICNS) into the folder given, for the publish script.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Haulroad.Icon FOLDER");
    return 2;
}
Haulroad.Game.App.AppIcon.WriteAll(args[0]);
return 0;
