global using Orv.Analytics.Abstractions;
global using Orv.Game.Abstractions;
global using Orv.ServiceLocator.Runtime;
global using Orv.SimpleDebugger.Runtime;
global using Orv.TimeSystem.Abstractions;
global using Orv.Utils.Runtime;
global using Orv.WebService.Abstractions;
