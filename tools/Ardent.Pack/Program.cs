/*
 * Passes the arguments and console streams to PackCommand, returning its exit code.
 */
using Ardent.Pack;

return PackCommand.Run(args, Console.Out, Console.Error);
