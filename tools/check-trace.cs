// Checks the shape of a trace written with --trace:  dotnet run tools/check-trace.cs FILE
// Prints one line a problem and exits 1, or "ok: N lines" and exits 0. The checks are the program's
// own (src/LaneRunner/TraceShape.cs), which the tests use too.
#:project ../src/LaneRunner/LaneRunner.csproj

if (args.Length != 1) { Console.Error.WriteLine("usage: dotnet run tools/check-trace.cs FILE"); return 2; }
if (!File.Exists(args[0])) { Console.Error.WriteLine($"no such file: {args[0]}"); return 2; }

var problems = LaneRunner.TraceShape.Problems(args[0]);
foreach (string line in problems) Console.WriteLine(line);
if (problems.Count == 0) Console.WriteLine($"ok: {File.ReadLines(args[0]).Count()} lines");
return problems.Count == 0 ? 0 : 1;
