Console.WriteLine("bench");
if (args.Contains("physics")) Hearth.Bench.PhysicsBench.Run();
