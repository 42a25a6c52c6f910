global using System.Collections;
global using System.Numerics;
global using Glasshide.Engine.Core;
global using Glasshide.Engine.Input;
