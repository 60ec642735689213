using Splitfire.Balance;
using Splitfire.Balance.Running;

// The worker processes of a lab session are this program again, told so by their first argument.
if (args.Length == 2 && args[0] == WorkerMode.Command) return WorkerMode.Run(args[1], Console.In, Console.Out);
return LabCommandLine.Build(Lab.Run, Merge.Run).Parse(args).Invoke();
