string mode = args.Length > 0 ? args[0] : "";
return mode switch
{
    "tweens" => Bench.TweenBench.Run(args),
    _ => Usage(),
};

static int Usage()
{
    Console.WriteLine("[Bench] usage: ZibbetGame.Bench <mode> [frames]; modes: tweens");
    return 2;
}
