using System.Diagnostics;
using System.Globalization;
using Deadstack.Tools.Reliability;

// Long runs that do not belong in the test suite: millions of damaged files through the game's
// readers, and a headless game played for many hours.
return args.Length > 0 && args[0] == "fuzz" ? Fuzz.Run(args[1..])
     : args.Length > 0 && args[0] == "soak" ? Soak.Run(args[1..])
     : Usage();

static int Usage()
{
    Console.Error.WriteLine("""
        usage: reliability fuzz [--cases N] [--seed S] [--kinds prefs,services,remote,store] [--jobs J] [--first I] [--out DIR]
               reliability soak [--seconds S] [--seed N] [--every S] [--out DIR] [--game deadstack.dll] [-- more game options]
        """);
    return 2;
}
