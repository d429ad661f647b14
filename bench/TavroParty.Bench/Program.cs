switch (args.Length > 0 ? args[0] : "")
{
    case "svg": TavroParty.Bench.SvgBench.Run(); break;
    case "frame" or "frame-xvfb": TavroParty.Bench.FrameBench.Run(args[0]); break;
    case "ui": TavroParty.Bench.UiBench.Run(); break;
    case "costumes": TavroParty.Bench.CostumesBench.Run(); break;
    default: Console.WriteLine("usage: TavroParty.Bench <case>   cases: svg, frame, frame-xvfb, ui, costumes"); break;
}
