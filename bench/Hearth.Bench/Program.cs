if (args.Contains("render")) RenderBench.Run();
Console.WriteLine("bench");
