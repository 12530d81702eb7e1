using HueCube.Desktop.Platform;

// Usage: StoreWriter DB KEYS. Round r writes r to keys 0..KEYS-1 in order (ints, floats and texts in turn), forever.
var store = new SqliteSettingsStore(args[0]);
int keys = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
Console.WriteLine("ready");
Console.Out.Flush();
for (int round = 1; ; round++)
{
    for (int k = 0; k < keys; k++)
    {
        switch (k % 3)
        {
            case 0: store.SetInt("i" + k, round); break;
            case 1: store.SetFloat("f" + k, round + 0.5f); break;
            default: store.SetString("s" + k, "round " + round); break;
        }
    }
}
