using System.Globalization;
using Lintas.Engine;

// Writes the store again and again until it is killed; the durability test kills it at random moments.
var dir = args[0];
var store = new PrefStore(Path.Combine(dir, PrefStore.FileName), new EngineLog());
Console.WriteLine("ready");
Console.Out.Flush();
for (int i = 0; ; i++)
{
    store.SetInt("counter", i);
    store.SetString("text", new string('x', i % 5000) + i.ToString(CultureInfo.InvariantCulture));
    store.SetFloat("half", i / 2f);
    for (int k = 0; k < 40; k++) store.SetInt("k" + k.ToString(CultureInfo.InvariantCulture), i + k);
    store.Flush();
}
