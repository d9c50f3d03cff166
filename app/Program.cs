using System;

namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "simulate")
        {
            return SimulateCommand.Run(args);
        }

        Console.WriteLine("The game is being built.");
        return 0;
    }
}
