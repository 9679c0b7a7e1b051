using IconCatalogGen;

// Writes the icon catalogue and the palette table into the game's sources from the data under
// content/. With --check it writes nothing and fails when a committed file is out of date.
bool check = args is ["--check"];
if (args.Length > 0 && !check)
{
    Console.Error.WriteLine("usage: IconCatalogGen [--check]");
    return 2;
}

string? root = IconCatalogFiles.FindRepositoryRoot(Environment.CurrentDirectory);
if (root is null)
{
    Console.Error.WriteLine($"run from inside the repository: no {IconCatalogFiles.SolutionFile} found above the current folder");
    return 2;
}

IReadOnlyList<(string Path, string Text)> files;
try
{
    files = IconCatalogFiles.Generate(root);
}
catch (Exception e) when (e is FormatException or IOException)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

int stale = 0;
foreach ((string path, string text) in files)
{
    string full = IconCatalogFiles.Resolve(root, path);
    bool same = File.Exists(full) && IconCatalogFiles.SameText(text, File.ReadAllText(full));
    if (same)
    {
        Console.WriteLine($"up to date: {path}");
    }
    else if (check)
    {
        Console.WriteLine($"out of date: {path}");
        stale++;
    }
    else
    {
        File.WriteAllText(full, text);
        Console.WriteLine($"wrote: {path}");
    }
}
return stale == 0 ? 0 : 1;
