global using System.Numerics;
global using ShopYard.Engine.Core;
global using ShopYard.Engine.Mathematics;
global using ShopYard.Engine.UI;
global using Color = ShopYard.Engine.Mathematics.Color;
