Console.WriteLine("bench");
if (args.Contains("nav")) NavBench.Run();
