using ShopYard.Tools.SoundSynth;

// Writes every clip of the game. With no argument the clips go to the game's resource folder of this checkout.
string outDir = args.Length > 0 ? args[0] : Path.Combine(FindRoot(), "src", "Game", "Resources", "Sounds");

foreach (var (name, track) in Effects.All()) Write(name, track);
Write("bgm/field", Music.Field());

void Write(string name, Track track)
{
    string path = Path.Combine(outDir, name + ".wav");
    track.Save(path);
    Console.WriteLine($"{name,-24} {track.Length / (double)Track.Rate,6:0.000} s  {path}");
}

static string FindRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "ShopYard.slnx"))) return dir.FullName;
    throw new DirectoryNotFoundException("ShopYard.slnx not found above the tool; pass the output folder.");
}
