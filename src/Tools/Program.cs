/*
 * Hands the arguments to ToolCommands.Run and returns its result as exit code.
 */
using Tintaria.Tools.Library;

return ToolCommands.Run(args);
