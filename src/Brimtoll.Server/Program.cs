/*
 * Hands the arguments to ServerProgram and exits with its code.
 */
using Brimtoll.Server.Hosting;

return await ServerProgram.RunAsync(args);
