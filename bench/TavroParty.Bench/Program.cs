using TavroParty.Bench;

switch (args.Length > 0 ? args[0] : "")
{
    case "audio": AudioBench.Run(); break;
    default: Console.WriteLine("usage: TavroParty.Bench <case>   cases: audio"); break;
}
