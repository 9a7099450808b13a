global using Kunaido.Game.Ninja;
