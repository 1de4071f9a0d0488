using Skylark.Bench;

// dotnet run -c Release --project bench/Skylark.Bench -- physics
string which = args.Length > 0 ? args[0] : "";
switch (which)
{
    case "physics":
        PhysicsBench.Run(args.Length > 1 && int.TryParse(args[1], out int n) ? n : 10_000);
        return 0;
    default:
        Console.WriteLine("usage: Skylark.Bench physics [steps]");
        return 2;
}
