using Skyhop.Engine;

// Saves the same number under every key, counting up from the first value, until killed. The parent
// reads the file after each kill: every key must hold one number that was written here.
if (args.Length != 3 || !int.TryParse(args[1], out int next) || !int.TryParse(args[2], out int keyCount))
{
    Console.Error.WriteLine("usage: Skyhop.PrefsWriter <folder> <first value> <key count>");
    return 2;
}

var store = new FilePreferenceStore(args[0], new Log(new ConsoleLogSink()));
var keys = new string[keyCount];
for (int k = 0; k < keyCount; k++)
    keys[k] = "key" + k;
var values = new Dictionary<string, int>(keyCount);

// A parent that died before killing us must not leave a writer running for ever.
var deadline = DateTime.UtcNow.AddSeconds(30);
bool announced = false;
while (DateTime.UtcNow < deadline)
{
    foreach (string key in keys)
        values[key] = next;
    if (!store.Save(values))
        return 1;
    // Said after the first save, so the parent knows the file holds at least this value and kills
    // us in the loop rather than while the runtime is still starting.
    if (!announced)
    {
        Console.Out.WriteLine(next);
        Console.Out.Flush();
        announced = true;
    }
    next++;
}
return 0;
