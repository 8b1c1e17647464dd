/*
 * Runs the server to its end and returns the process exit code.
 */
using Stackline.Server;

return await ServerApp.RunAsync(args, CancellationToken.None);
