switch (args.Length > 0 ? args[0] : "")
{
    case "svg": TavroParty.Bench.SvgBench.Run(); break;
    case "ui": TavroParty.Bench.UiBench.Run(); break;
    default: Console.WriteLine("usage: TavroParty.Bench <case>   cases: svg"); break;
}
